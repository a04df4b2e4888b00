using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// A small gold crown over the disk that leads the board, just above its name (above the player's star when the
/// player leads). The HUD hands it the leader at each board refresh; every frame after the camera has moved it is
/// placed on screen, not in the world: a constant size in pixels, whatever the leader's stage and the camera's
/// zoom, and hidden while it would touch one of the HUD's panels, while nobody has scored or the leader is dead.
/// </summary>
public sealed class LeaderCrown : Component
{
    /// <summary>The crown's height on screen as a share of the window's height, with a floor in pixels.</summary>
    public const float HeightShare = 0.03f;
    public const float MinHeightPixels = 16f;

    /// <summary>The mesh's height in its own units (band to the top jewel).</summary>
    public const float MeshHeight = 0.83f;

    public SceneObject Crown = null!;

    /// <summary>The HUD whose panels the crown keeps off (none: nothing to keep off).</summary>
    public InGameWindow? Hud;

    private Disk? _leader;

    public Disk? Leader => _leader;

    /// <summary>Where the crown's middle was drawn in the last frame, in pixels from the bottom left, and its height.</summary>
    public Vector2 ScreenCentre { get; private set; }

    public float ScreenHeight { get; private set; }

    public void SetLeader(Disk? leader) => _leader = leader is { Score: > 0 } ? leader : null;

    protected override void OnLateUpdate()
    {
        var shown = Place();
        if (Crown.ActiveSelf != shown) Crown.SetActive(shown);
    }

    private bool Place()
    {
        var leader = _leader;
        if (leader is null || !ObjectLife.IsAlive(leader) || !leader.IsAlive) return false;
        var camera = Camera.Main;
        if (camera is null) return false;
        var screen = Screen.Of(Runtime);
        var height = MathF.Max(MinHeightPixels, HeightShare * screen.Height);
        var label = leader.NameText;
        var namePixels = TextScale.Of(Runtime).LabelPixels(label.FontSize, screen.Width, screen.Height);
        var anchor = leader.Transform.Position + label.Offset;
        var p = camera.WorldToScreenPoint(anchor);
        if (p.Z <= camera.NearClip) return false;
        // The name's own height, then the star's room over the player's name, then half the crown.
        var above = namePixels * 0.6f + height * 0.55f;
        if (leader.IsPlayer) above += label.ClearAbove * CanvasScale.ForScreen(Runtime);
        var centre = new Vector2(p.X, p.Y + above);
        ScreenCentre = centre;
        ScreenHeight = height;
        if (Hud is not null && Hud.SceneObject.ActiveInHierarchy && Hud.TouchesPanel(centre, new Vector2(height * 0.7f, height * 0.5f)))
            return false;
        var (origin, direction) = camera.ScreenPointToRay(centre);
        var depth = p.Z / MathF.Max(1e-3f, Vector3.Dot(direction, camera.Transform.Forward));
        var worldPerPixel = 2f * p.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / screen.Height;
        // Dropped by half its height: the mesh stands on its band.
        var worldHeight = height * worldPerPixel;
        Crown.Transform.Position = origin + direction * depth - camera.Transform.Up * (worldHeight * 0.5f);
        var size = worldHeight / MeshHeight;
        Crown.Transform.LocalScale = new Vector3(size, size, size);
        return true;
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
