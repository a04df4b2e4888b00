namespace Ui;

/// <summary>One window of the scene: its type, the window itself, and whether the game stands still while it is open.</summary>
public sealed class Window
{
    public WindowType WindowType;
    public BaseWindow BaseWindow = null!;
    public bool IsGamePause = true;
}
