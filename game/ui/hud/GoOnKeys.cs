using Ripsaw.Engine.Input;

namespace Ui;

/// <summary>
/// Enter or Space as a "go on" press for a window: it counts only once every such key has been seen up since the
/// window opened, so a key still held from the match does not skip the window.
/// </summary>
internal struct GoOnKeys
{
    private bool _armed;

    public void Reset() => _armed = false;

    /// <summary>True on the frame a go-on key goes down after the window has seen all of them up.</summary>
    public bool Pressed(InputSystem input)
    {
        var down = input.GetKey(Key.Enter) || input.GetKey(Key.Space);
        if (!_armed)
        {
            _armed = !down;
            return false;
        }
        if (!down) return false;
        _armed = false;
        return true;
    }
}
