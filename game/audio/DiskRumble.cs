using Ripsaw.Engine;

/// <summary>A long rumble when the player's disk starts being eaten, if the Vibration switch is on.</summary>
public sealed class DiskRumble : Component
{
    private Disk _disk = null!;

    protected override void OnCreate()
    {
        _disk = GetComponent<Disk>()!;
        _disk.OnKill += OnKill;
    }

    protected override void OnDestroyed() => _disk.OnKill -= OnKill;

    private void OnKill()
    {
        if (_disk.IsPlayer && _disk.IsBeingEaten() && SaveManager.I.Vibro.Get()) Runtime.Haptics.LongRumble();
    }
}
