using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>Three buttons for the bots' level, Easy, Normal and Hard; the chosen one is lit and saved at once.</summary>
public sealed class DifficultyControl : Component
{
    /// <summary>One button per level, in the order of <see cref="Difficulty.Levels"/>.</summary>
    public Button[] Buttons = [];

    /// <summary>Says what the chosen level does.</summary>
    public Text? Caption;

    private bool _isInited;

    protected override void OnStart() => SetUp();

    protected override void OnEnabled()
    {
        if (_isInited) Show();
    }

    private void SetUp()
    {
        if (_isInited) return;
        _isInited = true;
        for (var i = 0; i < Buttons.Length && i < Difficulty.Levels.Count; i++)
        {
            var level = Difficulty.Levels[i];
            Buttons[i].OnClick.AddListener(() => Choose(level));
        }
        Show();
    }

    public void Choose(DifficultyLevel level)
    {
        Difficulty.Set(level);
        Show();
    }

    public static string Describe(DifficultyLevel level) => level switch
    {
        DifficultyLevel.Easy => "Slower bots",
        DifficultyLevel.Hard => "Faster bots with a head start",
        _ => "Bots as tuned",
    };

    private void Show()
    {
        var current = Difficulty.Current;
        for (var i = 0; i < Buttons.Length && i < Difficulty.Levels.Count; i++)
        {
            var on = Difficulty.Levels[i] == current;
            var feel = Buttons[i].GetComponent<ButtonFeel>();
            if (feel is null) continue;
            feel.Normal = on ? UiTheme.Sun : UiTheme.SecondaryFace;
            feel.Hover = on ? UiTheme.SunHover : UiTheme.SecondaryHover;
            feel.Pressed = on ? UiTheme.SunPressed : UiTheme.SecondaryPressed;
        }
        if (Caption is not null) Caption.Value = Describe(current);
    }
}
