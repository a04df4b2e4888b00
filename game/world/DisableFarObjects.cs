using System.Collections;
using System.Numerics;
using Managers;
using Misc;
using R3;
using Ripsaw.Engine;
using Ripsaw.Engine.Reactive;
using Ripsaw.Engine.Routines;
using Ui;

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

    /// <summary>Seconds between two sweeps over the trees and houses.</summary>
    public const float TickInterval = 0.5f;

    protected override void OnStart() => Runtime.Routines.Start(StartTicking(), this);

    private IEnumerator StartTicking()
    {
        _aiPositionArray = new Vector3[AiTransforms.Length];
        // Nothing is switched off while the town is still being built.
        while (UiManager.I is not { IsWorldBuilt: true }) yield return null;
        StartSweeps();
    }

    private IDisposable? _sweeps;

    private void StartSweeps()
    {
        _sweeps?.Dispose();
        _sweeps = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(TickInterval), Runtime.GameTime)
            .Subscribe(this, static (_, self) => self.PositionUpdate())
            .AddTo(this);
    }

    /// <summary>
    /// Sweeps again from the next frame on, every <see cref="TickInterval"/>: called when a match starts, so the
    /// sweeps keep the same step with the match however long the menu was open (a replay depends on it).
    /// </summary>
    internal void RestartSweeps()
    {
        if (_sweeps is not null) StartSweeps();
    }

    /// <summary>One sweep over every tree and house; the timer runs it twice a second.</summary>
    internal void PositionUpdate()
    {
        var aiCount = 0;
        for (var i = 0; i < AiTransforms.Length; i++)
        {
            var ai = AiTransforms[i];
            if (!ai.IsAlive()) continue;
            _aiPositionArray[aiCount++] = ai.Position;
        }
        var player = PlayerTransform.IsAlive() ? PlayerTransform : FindPlayerDisk();
        if (player is null) return;
        PlayerTransform = player;
        var p = player.Position;
        var trees = TreeManager.GetItems();
        for (var t = trees.Count - 1; t >= 0; t--)
        {
            var tree = trees[t];
            if (!tree.IsAlive()) continue;
            var position = tree.Transform.Position;
            var near = Vector3.DistanceSquared(p, position) < FarDistance;
            for (var i = 0; !near && i < aiCount; i++)
            {
                near = Vector3.DistanceSquared(_aiPositionArray[i], position) < AiFarDistance;
            }
            if (tree.SceneObject.ActiveSelf != near) tree.SceneObject.SetActive(near);
        }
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
