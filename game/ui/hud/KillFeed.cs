using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Every eat of the match as a short line in the top-left corner, under the kill counter: "Kevin ate Amy", each
/// name in its disk's colour. The newest line is on top; a line fades out after a few seconds of game time.
/// </summary>
public sealed class KillFeed : Component
{
    public const float LineSeconds = 4f;
    public const float FadeSeconds = 0.6f;

    public KillFeedLine[] Lines = Array.Empty<KillFeedLine>();

    private readonly List<(Disk Disk, Action<Disk> Handler)> _followed = new();

    /// <summary>Listens to the eats of every disk of the match.</summary>
    public void Follow(IReadOnlyList<Disk> disks)
    {
        for (var i = 0; i < disks.Count; i++)
        {
            var eater = disks[i];
            Action<Disk> handler = victim => Add(eater, victim);
            eater.OnAte += handler;
            _followed.Add((eater, handler));
        }
    }

    /// <summary>Puts "eater ate victim" on top and moves the older lines down; the oldest drops off.</summary>
    public void Add(Disk eater, Disk victim)
    {
        if (Lines.Length == 0) return;
        for (var i = Lines.Length - 1; i > 0; i--) Lines[i].CopyFrom(Lines[i - 1]);
        Lines[0].Show(eater.Name, eater.Color, victim.Name, victim.Color);
    }

    protected override void OnUpdate()
    {
        var dt = Time.Delta;
        for (var i = 0; i < Lines.Length; i++) Lines[i].Advance(dt, LineSeconds, FadeSeconds);
    }

    protected override void OnDestroyed()
    {
        foreach (var (disk, handler) in _followed)
        {
            if (ObjectLife.IsAlive(disk)) disk.OnAte -= handler;
        }
        _followed.Clear();
    }
}
