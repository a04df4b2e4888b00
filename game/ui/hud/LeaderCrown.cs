using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

namespace Ui;

/// <summary>
/// A gold crown over the disk that leads the board, above its name (and above the player's star when the player
/// leads). The HUD hands it the leader at each board refresh; it follows that disk every frame after the disks
/// have moved, facing the camera like the star, and hides while nobody has scored or the leader is dead.
/// </summary>
public sealed class LeaderCrown : Component
{
    /// <summary>Just above the name (seen from the camera: lifted and a little north).</summary>
    public static readonly Vector3 OverName = new(0f, 0.45f, 0.4f);

    /// <summary>Where the player's star stands over its name: the crown goes above it.</summary>
    public static readonly Vector3 Star = new(0f, 0.9f, 0.85f);

    public SceneObject Crown = null!;

    private Disk? _leader;

    public Disk? Leader => _leader;

    public void SetLeader(Disk? leader) => _leader = leader is { Score: > 0 } ? leader : null;

    protected override void OnLateUpdate()
    {
        var leader = _leader;
        var shown = leader is not null && ObjectLife.IsAlive(leader) && leader.IsAlive;
        if (Crown.ActiveSelf != shown) Crown.SetActive(shown);
        if (!shown) return;
        var grow = 1f + 0.35f * (leader!.Size - 1f);
        var lift = leader.IsPlayer ? Star + OverName : OverName;
        Crown.Transform.Position = leader.Transform.Position + leader.NameText.Offset + lift * grow;
        var size = 0.8f * grow;
        Crown.Transform.LocalScale = new Vector3(size, size, size);
    }

    protected override void OnDestroyed()
    {
        if (ObjectLife.IsAlive(Crown)) Crown.Destroy();
    }

    /// <summary>A flat crown with three points and a jewel on each, gold, lit on both faces.</summary>
    public static Mesh CrownMesh()
    {
        var b = new MeshBuilder();
        var gold = Color.FromHex("#FFC629");
        var shade = MeshBuilder.Shade(gold, 0.78f);
        const float w = 0.55f, band = 0.26f, side = 0.62f, middle = 0.74f, dip = 0.4f;
        Span<Vector3> outline =
        [
            new(-w, 0f, 0f), new(w, 0f, 0f), new(w, side, 0f), new(w * 0.45f, dip, 0f), new(0f, middle, 0f),
            new(-w * 0.45f, dip, 0f), new(-w, side, 0f),
        ];
        var centre = new Vector3(0f, band, 0f);
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            b.AddTriangle(centre, c, a, gold);
            b.AddTriangle(centre, a, c, shade);
        }
        b.AddSphere(new Vector3(-w, side, 0f), 0.08f, 4, 6, Color.FromHex("#F0594A"));
        b.AddSphere(new Vector3(0f, middle, 0f), 0.09f, 4, 6, Color.FromHex("#4CC3E5"));
        b.AddSphere(new Vector3(w, side, 0f), 0.08f, 4, 6, Color.FromHex("#F0594A"));
        return b.ToMesh("Crown");
    }
}
