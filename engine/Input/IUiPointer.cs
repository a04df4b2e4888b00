using System.Numerics;

namespace Ripsaw.Engine.Input;

/// <summary>The interface's side of the pointer: it sees the pointer first and may keep a press for itself.</summary>
public interface IUiPointer
{
    /// <summary>Called once per frame with the pointer in pixels from the bottom left; returns true when the
    /// current press began over the interface (the game then ignores it).</summary>
    bool Process(Vector2 position, bool down, bool pressed, bool released);

    /// <summary>Delivers the click the last <see cref="Process"/> found (a release over the pressed button), if any.</summary>
    void DispatchClicks();
}
