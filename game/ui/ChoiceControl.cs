using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// One saved value picked from a short list with minus and plus buttons around its label (the frame cap, the 3D
/// detail, the text size), saved at once. A stored value that is not in the list shows as the nearest choice.
/// </summary>
public sealed class ChoiceControl : Component
{
    public Button Minus = null!;
    public Button Plus = null!;
    public Text Label = null!;
    public int[] Choices = [];
    public string[] Labels = [];
    public Func<SaveValue> Value = null!;

    /// <summary>Where the stored value stands in <see cref="Choices"/> (the nearest choice when it is not one).</summary>
    public int Index
    {
        get
        {
            var stored = Value().Get();
            var best = 0;
            for (var i = 1; i < Choices.Length; i++)
            {
                if (Distance(Choices[i], stored) < Distance(Choices[best], stored)) best = i;
            }
            return best;
        }
    }

    // Unlimited (0) lies past the largest cap, so it sits at the end of the frame caps.
    private static long Distance(int choice, int stored) => Math.Abs((choice <= 0 ? 100_000L : choice) - (stored <= 0 ? 100_000L : stored));

    protected override void OnStart()
    {
        Minus.OnClick.AddListener(() => Step(-1));
        Plus.OnClick.AddListener(() => Step(1));
        Show();
    }

    protected override void OnEnabled()
    {
        if (Label is not null) Show();
    }

    public void Step(int by)
    {
        var next = Math.Clamp(Index + by, 0, Choices.Length - 1);
        Value().Set(Choices[next]);
        Show();
    }

    private void Show()
    {
        var i = Index;
        Label.Value = Labels[i];
        Minus.Interactable = i > 0;
        Plus.Interactable = i < Choices.Length - 1;
    }
}
