using Managers;
using Ripsaw.Engine;

/// <summary>The saw disk actor. For now only its registration and whether it is the player's.</summary>
public class Disk : Component
{
    public bool IsPlayer { get; private set; }

    protected override void OnCreate()
    {
        DiskManager.AddItem(this);
        IsPlayer = GetComponent<PlayerController>() is not null;
    }

    protected override void OnDestroyed() => DiskManager.RemoveItem(this);
}
