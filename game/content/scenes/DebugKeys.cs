using Ripsaw.Engine;
using Ripsaw.Engine.Input;

/// <summary>Developer keys: Space adds a hundred points to the player's disk.</summary>
public sealed class DebugKeys : Component
{
    private bool _wasDown;

    protected override void OnUpdate()
    {
        var down = Runtime.Input.GetKey(Key.Space);
        if (down && !_wasDown && PlayerController.I is { } player) player.GetComponent<Disk>()?.AddPointsTest();
        _wasDown = down;
    }
}
