using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;

/// <summary>
/// Decides what is far from the player's disk: far scenery is not decorated or simulated in detail. The same
/// component switches far trees and houses off.
/// </summary>
public sealed class DisableFarObjects : SingletonMono<DisableFarObjects>
{
    public float FarDistance = 40f;

    /// <summary>The player's disk; when the scene leaves it unset, the player's disk in the disk registry.</summary>
    public Transform? PlayerTransform;

    public float AiFarDistance = 5f;
    public Transform[] AiTransforms = [];

    private Vector3[] _aiPositionArray = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        _aiPositionArray = new Vector3[AiTransforms.Length];
    }

    /// <summary>
    /// Whether <paramref name="pos"/> lies farther than <see cref="FarDistance"/> from the player's disk. With no
    /// player's disk at all nothing counts as far.
    /// </summary>
    public bool IsFarFromPlayer(Vector3 pos)
    {
        var player = PlayerTransform.IsAlive() ? PlayerTransform : FindPlayerDisk();
        if (player is null) return false;
        PlayerTransform = player;
        return Vector3.DistanceSquared(player.Position, pos) > FarDistance * FarDistance;
    }

    private static Transform? FindPlayerDisk()
    {
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (disks[i].IsAlive() && disks[i].IsPlayer) return disks[i].Transform;
        }
        return null;
    }
}
