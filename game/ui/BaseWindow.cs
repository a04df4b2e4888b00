using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>A full-screen window; <see cref="Open"/> runs each time the window manager opens it.</summary>
public class BaseWindow : Component
{
    /// <summary>What Esc or the pad's B presses in this window (none: they do nothing here).</summary>
    public Button? BackButton;

    /// <summary>Called after the window's object was switched on and the time scale was set.</summary>
    public virtual void Open()
    {
    }
}
