/*
 * Runs one feed row through its life: Show fills and activates it, Advance ages, fades and finally
 * deactivates it, and CopyFrom takes over another row's state so rows can shift down. The scene
 * object's active flag is what marks a row as shown. The three texts and the group must be
 * assigned before a row is shown.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>One line of the kill feed: the eater's name, "ate", the victim's name, side by side, fading with age.</summary>
public sealed class KillFeedLine : Component
{
    public const float Gap = 12f;

    public Text Eater = null!;
    public Text Verb = null!;
    public Text Victim = null!;
    public CanvasGroup Group = null!;

    /// <summary>Game seconds since the line was shown.</summary>
    public float Age { get; private set; }

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string eater, Color eaterColor, string victim, Color victimColor)
    {
        Eater.Value = eater;
        Eater.Color = eaterColor;
        Victim.Value = victim;
        Victim.Color = victimColor;
        Age = 0f;
        Group.Alpha = 1f;
        SceneObject.SetActive(true);
        Arrange();
    }

    public void CopyFrom(KillFeedLine other)
    {
        if (!other.IsShown)
        {
            SceneObject.SetActive(false);
            return;
        }
        Show(other.Eater.Value, other.Eater.Color, other.Victim.Value, other.Victim.Color);
        // Must follow Show, which resets age and alpha; otherwise a moved line would start its
        // time over.
        Age = other.Age;
        Group.Alpha = other.Group.Alpha;
    }

    public void Advance(float dt, float lineSeconds, float fadeSeconds)
    {
        if (!IsShown) return;
        Age += dt;
        if (Age >= lineSeconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Stays at 1 until less than fadeSeconds remain: with 4 and 0.6, fading starts at age 3.4
        // and age 3.7 gives 0.5.
        Group.Alpha = Math.Clamp((lineSeconds - Age) / fadeSeconds, 0f, 1f);
        Arrange();
    }

    /// <summary>The three texts one after another, each as wide as it reads.</summary>
    private void Arrange()
    {
        var x = 0f;
        x = Place(Eater, x);
        x = Place(Verb, x);
        Place(Victim, x);
    }

    /// <summary>
    /// Returns where the next text starts: x 0 and width 50 give 62.
    /// </summary>
    private static float Place(Text text, float x)
    {
        var rect = text.RectTransform;
        var width = text.PreferredWidth;
        rect.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
        rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
        return x + width + Gap;
    }
}
