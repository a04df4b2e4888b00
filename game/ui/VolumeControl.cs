/*
 * Keeps no copy of the volume: a button click runs Change, which stores the clamped result through
 * SaveManager, and Show then redraws the bar, label and buttons from the stored value.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>The master volume: minus and plus buttons around a bar, in steps of ten percent, saved at once.</summary>
public sealed class VolumeControl : Component
{
    public const int Step = 10;

    public Button Minus = null!;
    public Button Plus = null!;
    public Image Fill = null!;
    public Text Label = null!;

    /// <summary>
    /// Indexed by Value without a further check, so MaxMasterVolume must not exceed 100.
    /// </summary>
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();

    public int Value => Math.Clamp(SaveManager.I.MasterVolume.Get(), 0, SaveManager.MaxMasterVolume);

    protected override void OnStart()
    {
        Minus.OnClick.AddListener(() => Change(-Step));
        Plus.OnClick.AddListener(() => Change(Step));
        Show();
    }

    protected override void OnEnabled()
    {
        // Skips enabling that comes before Label is assigned; OnStart then does the first Show.
        if (Label is not null) Show();
    }

    public void Change(int by)
    {
        // Clamped, so a minus step from 5 stores 0, not -5.
        SaveManager.I.MasterVolume.Set(Math.Clamp(Value + by, 0, SaveManager.MaxMasterVolume));
        Show();
    }

    private void Show()
    {
        var v = Value;
        Fill.FillAmount = v / (float)SaveManager.MaxMasterVolume;
        Label.Value = Percents[v];
        Minus.Interactable = v > 0;
        Plus.Interactable = v < SaveManager.MaxMasterVolume;
    }
}
