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

    /// <summary>
    /// Makes ahead, while the town loads and the window is still closed, what its first <see cref="Open"/> would
    /// otherwise make in the frame it opens. Called at most once per scene, and only when no other window than the
    /// loading screen has been opened; <see cref="Open"/> must work the same whether it ran or not.
    /// </summary>
    public virtual void Prepare()
    {
    }
}
