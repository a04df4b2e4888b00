using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>One medal's line in the Records window: its badge, name and condition; earned ones stand out.</summary>
public sealed class MedalRow : Component
{
    public Image Badge = null!;
    public Image Star = null!;
    public Text Title = null!;
    public Text Condition = null!;

    public void Show(Records.Medal medal, bool earned)
    {
        Title.Value = medal.Title;
        Condition.Value = medal.Condition;
        Badge.Color = earned ? UiTheme.Sun : UiTheme.PaperShade;
        Star.Color = earned ? UiTheme.Light : UiTheme.SwitchOff;
        Title.Color = earned ? UiTheme.Ink : UiTheme.InkSoft;
        Condition.Color = earned ? UiTheme.Ink : UiTheme.InkSoft;
    }
}
