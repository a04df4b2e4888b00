using Ripsaw.Engine;

namespace Ui;

/// <summary>A full-screen window; <see cref="Open"/> runs each time the window manager opens it.</summary>
public class BaseWindow : Component
{
    /// <summary>Called after the window's object was switched on and the time scale was set.</summary>
    public virtual void Open()
    {
    }
}
