using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Points from the screen edge at one rival while it is off screen: an arrow in the disk's colour turned towards
/// it, its name, and the threat mark. The arrow sits where the line from the player's disk to the rival leaves
/// the screen (on screen, not in the world), so it is right in a tall, a wide or a full screen alike. Hidden while
/// the rival is on screen. The HUD places every arrow once a frame, after the camera has placed itself.
/// </summary>
public sealed class DiskArrow : Component
{
    /// <summary>Margin from the screen edge as a share of the canvas height.</summary>
    public const float MarginShare = 0.02f;

    /// <summary>How far ahead a rival's reach looks: the ground it covers in this many seconds at its speed.</summary>
    public const float ReachSeconds = 3f;

    /// <summary>Gap between the arrow's tip and the nearest side of its label, in canvas units.</summary>
    public const float LabelGap = 100f;

    /// <summary>The shown part: switched off while the disk is on screen.</summary>
    public SceneObject Pointer = null!;
    public Image Arrow = null!;
    public Text NameText = null!;
    public Text ThreatText = null!;

    /// <summary>Kept clear at the top of the screen (the clock's row), in units of the arrow area.</summary>
    public float TopInset;

    /// <summary>Added to the arrow's turn so the picture, whichever way it is drawn, points at the disk.</summary>
    public float AngleOffset;

    private Disk? _disk;
    private Disk? _player;
    private RectTransform _rect = null!;
    private RectTransform _label = null!;
    private ThreatLevel? _threat;
    private string _dangerName = "", _evenName = "", _preyName = "";
    private bool _hasPlacement;
    private Canvas? _canvas;
    private Vector2 _labelMin, _labelMax;
    private WindowScaler? _scaler;
    private Vector3 _lastDiskPosition;
    private Vector3 _diskVelocity;
    private bool _hasLastPosition;
    private float _pulse;
    private float _markReach;

    public Disk? Disk => _disk;
    public bool IsShown => Pointer.ActiveSelf;
    public ThreatLevel? Threat => _threat;

    /// <summary>How much the arrow stands out this frame.</summary>
    public ArrowEmphasis Emphasis { get; private set; } = ArrowEmphasis.Normal;

    public void SetDisk(Disk disk)
    {
        _disk = disk;
        NameFor(disk);
    }

    private string? _namedFor;

    /// <summary>
    /// The name with each threat mark, made when the arrow takes its disk (as the window first opens) rather than at
    /// its first frame in the match; made again at the start only if the disk's name changed meanwhile.
    /// </summary>
    private void NameFor(Disk disk)
    {
        if (ReferenceEquals(_namedFor, disk.Name)) return;
        _namedFor = disk.Name;
        _dangerName = ThreatMarks.DangerGlyph + " " + disk.Name;
        _evenName = ThreatMarks.EvenGlyph + " " + disk.Name;
        _preyName = ThreatMarks.PreyGlyph + " " + disk.Name;
    }

    /// <summary>Whether the arrow has taken its disk's name and colour (before its first frame).</summary>
    public bool IsReady { get; private set; }

    protected override void OnStart()
    {
        IsReady = true;
        _rect = SceneObject.GetComponent<RectTransform>()!;
        _label = NameText.RectTransform;
        Pointer.SetActive(false);
        _markReach = MeasureMarkReach();
        if (_disk is null) return;
        NameText.Value = _disk.Name;
        NameText.Color = _disk.Color;
        Arrow.Color = _disk.Color;
        NameFor(_disk);
    }

    /// <summary>Shows or hides the arrow and places it for this frame.</summary>
    public void Place()
    {
        if (!IsReady) return;
        if (!ObjectLife.IsAlive(_disk)) return;
        if (!ObjectLife.IsAlive(_player)) _player = PlayerDisk.Find();
        if (_player is null) return;
        UpdateThreat(_player);
        UpdateEmphasis(_player);
        PlaceBelow(TopInset);
    }

    /// <summary>
    /// Places the arrow again for this frame with more kept clear at the top (arrow-area units), so it can slide down
    /// the edge it sits on to below a panel it would cover. Its look and threat stay as <see cref="Place"/>
    /// set them.
    /// </summary>
    public void PlaceBelow(float topInset)
    {
        if (_player is null) return;
        var camera = Camera.Main;
        _canvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (camera is null || _canvas is null) return;
        _scaler ??= SceneObject.GetComponentInParent<WindowScaler>();
        // Pixels per unit of the arrow area: the canvas's, times the window's own scale in a wide screen.
        var unitsToPixels = _canvas.ScaleFactor * (_scaler?.Scale ?? 1f);
        var screen = Screen.Of(Runtime);
        var pixels = new Vector2(screen.Width, screen.Height);
        var placement = Place(camera, unitsToPixels, pixels, _player.Transform.Position, _disk!.Transform.Position, TopInset);
        if (topInset > TopInset && !placement.OnScreen)
        {
            // Straight down the edge it sits on, still turned towards its disk.
            var lowest = pixels.Y / unitsToPixels - topInset;
            placement = placement with { Tip = placement.Tip with { Y = MathF.Min(placement.Tip.Y, lowest) } };
        }
        Pointer.SetActive(!placement.OnScreen);
        if (placement.OnScreen || placement.Direction == Vector2.Zero) return;
        _rect.AnchoredPosition = placement.Tip;
        Arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, placement.AngleDegrees + AngleOffset);
        // Measured once a frame: the label's box is read many times while the HUD spreads the labels.
        _markReach = MeasureMarkReach();
        AreaSize = pixels / unitsToPixels;
        EffectiveTopInset = topInset;
        PlaceLabel(placement, AreaSize, topInset);
        var unit = Vector2.Normalize(placement.Direction);
        // The picture reaches back from its tip along its line (its pivot is the tip).
        var scale = Arrow.Transform.LocalScale.X;
        var (length, width) = (Arrow.RectTransform.SizeDelta.X * scale, Arrow.RectTransform.SizeDelta.Y * scale);
        PictureCentre = placement.Tip - unit * (length * 0.5f);
        PictureHalfSize = new Vector2(MathF.Abs(unit.X) * length + MathF.Abs(unit.Y) * width,
            MathF.Abs(unit.Y) * length + MathF.Abs(unit.X) * width) * 0.5f;
        _hasPlacement = true;
    }

    /// <summary>
    /// Moves the whole arrow (tip, picture and label) by <paramref name="offset"/> in arrow-area units, as the HUD does
    /// to spread arrows that would pile up on one stretch of edge.
    /// </summary>
    public void Shift(Vector2 offset)
    {
        _rect.AnchoredPosition += offset;
        PictureCentre += offset;
        // The label follows as far as the screen lets it.
        LabelCentre = Vector2.Clamp(LabelCentre + offset, _labelMin, _labelMax);
        _label.AnchoredPosition = LabelCentre - _rect.AnchoredPosition;
    }

    /// <summary>Where the arrow's tip is this frame (arrow-area units from the bottom left).</summary>
    public Vector2 Tip => _rect.AnchoredPosition;

    /// <summary>The arrow area's size this frame, in its own units.</summary>
    public Vector2 AreaSize { get; private set; }

    /// <summary>What was kept clear at the top when the arrow was last placed: <see cref="TopInset"/> or more.</summary>
    public float EffectiveTopInset { get; private set; }

    /// <summary>The box the arrow's picture covers this frame (centre, half size; arrow-area units).</summary>
    public Vector2 PictureCentre { get; private set; }

    public Vector2 PictureHalfSize { get; private set; }

    /// <summary>Whether the arrow's picture overlaps a box given by its centre and half size (arrow-area units).</summary>
    public bool PictureOverlaps(Vector2 centre, Vector2 halfSize) => BoxesOverlap(PictureCentre, PictureHalfSize, centre, halfSize);

    /// <summary>Whether two boxes, each given by its centre and half size, overlap (touching is not overlapping).</summary>
    internal static bool BoxesOverlap(Vector2 centreA, Vector2 halfA, Vector2 centreB, Vector2 halfB)
    {
        var d = centreA - centreB;
        var reach = halfA + halfB;
        return MathF.Abs(d.X) < reach.X && MathF.Abs(d.Y) < reach.Y;
    }

    /// <summary>How far every arrow keeps from the screen's edges this frame (arrow-area units).</summary>
    public float Margin => MarginShare * AreaSize.Y;

    /// <summary>Whether the arrow has been placed at least once.</summary>
    public bool HasPlacement => _hasPlacement;

    /// <summary>The label goes inward from the tip and is kept whole on screen, however long the name.</summary>
    private void PlaceLabel(in ArrowPlacement placement, Vector2 canvasSize, float topInset)
    {
        var unit = Vector2.Normalize(placement.Direction);
        var margin = MarginShare * canvasSize.Y;
        var half = new Vector2(NameText.PreferredWidth, NameText.PreferredHeight) * 0.5f;
        // Far enough in that the label's nearest side clears the arrow, whichever way the arrow points.
        var reach = MathF.Abs(unit.X) * half.X + MathF.Abs(unit.Y) * half.Y;
        var centre = placement.Tip - unit * (LabelGap + reach);
        centre.X = Math.Clamp(centre.X, margin + half.X, MathF.Max(margin + half.X, canvasSize.X - margin - half.X));
        var top = canvasSize.Y - MathF.Max(margin, topInset) - half.Y;
        centre.Y = Math.Clamp(centre.Y, margin + half.Y, MathF.Max(margin + half.Y, top));
        _labelMin = new Vector2(margin + half.X, margin + half.Y);
        _labelMax = Vector2.Max(_labelMin, new Vector2(canvasSize.X - margin - half.X, top));
        _label.AnchoredPosition = centre - placement.Tip;
        LabelCentre = centre;
        LabelHalfSize = half;
    }

    /// <summary>Where the label's middle is this frame, in units of the arrow area, and half its size.</summary>
    public Vector2 LabelCentre { get; private set; }

    public Vector2 LabelHalfSize { get; private set; }

    /// <summary>The label with its threat mark: the box other texts keep clear of (centre, half size).</summary>
    public Vector2 BoxCentre => LabelCentre - new Vector2(MarkReach * 0.5f, 0f);

    public Vector2 BoxHalfSize => LabelHalfSize + new Vector2(MarkReach * 0.5f, 0f);

    /// <summary>How far the threat mark reaches out left of the name (as measured when the label was last placed).</summary>
    private float MarkReach => _markReach;

    private float MeasureMarkReach() => ThreatText.RectTransform.Size.X + 8f;

    /// <summary>Whether this frame's label overlaps <paramref name="other"/>'s.</summary>
    public bool LabelOverlaps(DiskArrow other) => other.LabelShown && LabelOverlaps(other.BoxCentre, other.BoxHalfSize);

    /// <summary>
    /// Whether the label is drawn this frame: one that cannot be moved clear of the HUD, the names and the more
    /// important labels gives way (the arrow itself stays).
    /// </summary>
    public bool LabelShown { get; private set; } = true;

    public void ShowLabel(bool shown)
    {
        LabelShown = shown;
        if (_label.SceneObject.ActiveSelf != shown) _label.SceneObject.SetActive(shown);
        if (ThreatText.SceneObject.ActiveSelf != shown) ThreatText.SceneObject.SetActive(shown);
    }

    /// <summary>Whether this frame's label overlaps a box given by its centre and half size (arrow-area units).</summary>
    public bool LabelOverlaps(Vector2 centre, Vector2 halfSize) => BoxesOverlap(BoxCentre, BoxHalfSize, centre, halfSize);

    /// <summary>Moves the label the shortest way off <paramref name="other"/>'s, with a small gap.</summary>
    public void MoveLabelOff(DiskArrow other) => MoveLabelOff(other.BoxCentre, other.BoxHalfSize);

    /// <summary>
    /// Moves the label the shortest way off a box (centre and half size, arrow-area units), with a small gap: of
    /// the four ways out (up, down, left, right) the shortest that the screen's edges leave open.
    /// </summary>
    public void MoveLabelOff(Vector2 centre, Vector2 halfSize) => MoveLabelOff(centre, halfSize, default);

    /// <summary>The same, preferring a way out that lands on none of <paramref name="avoid"/>.</summary>
    public void MoveLabelOff(Vector2 centre, Vector2 halfSize, ReadOnlySpan<(Vector2 Centre, Vector2 Half)> avoid)
    {
        const float gap = 4f;
        var d = BoxCentre - centre;
        var reach = BoxHalfSize + halfSize + new Vector2(gap);
        Span<Vector2> ways =
        [
            new(0f, reach.Y - d.Y), new(0f, -reach.Y - d.Y), new(reach.X - d.X, 0f), new(-reach.X - d.X, 0f),
        ];
        var best = Vector2.Zero;
        var bestLength = float.PositiveInfinity;
        var bestLandsClear = false;
        for (var i = 0; i < ways.Length; i++)
        {
            var moved = Vector2.Clamp(LabelCentre + ways[i], _labelMin, _labelMax);
            var step = moved - LabelCentre;
            if (MathF.Abs(step.X - ways[i].X) > 0.01f || MathF.Abs(step.Y - ways[i].Y) > 0.01f) continue;
            var landsClear = !Covers(BoxCentre + ways[i], avoid);
            var length = ways[i].Length();
            if (bestLandsClear && !landsClear) continue;
            if (landsClear == bestLandsClear && length >= bestLength) continue;
            best = ways[i];
            bestLength = length;
            bestLandsClear = landsClear;
        }
        if (float.IsPositiveInfinity(bestLength)) return;
        _label.AnchoredPosition += best;
        LabelCentre += best;
    }

    private bool Covers(Vector2 boxCentre, ReadOnlySpan<(Vector2 Centre, Vector2 Half)> boxes)
    {
        for (var i = 0; i < boxes.Length; i++)
        {
            if (BoxesOverlap(boxCentre, BoxHalfSize, boxes[i].Centre, boxes[i].Half)) return true;
        }
        return false;
    }

    /// <summary>
    /// The emphasis for a rival: one that can eat the player stands out, and shouts (larger, pulsing) while the
    /// player is within its reach and it is coming closer; prey out of chasing range fades back.
    /// </summary>
    public static ArrowEmphasis EmphasisOf(ThreatLevel threat, float distance, float reach, bool approaching) => threat switch
    {
        ThreatLevel.Danger => distance <= reach && approaching ? ArrowEmphasis.Alarm : ArrowEmphasis.Strong,
        ThreatLevel.Prey => distance <= reach * 1.5f ? ArrowEmphasis.Normal : ArrowEmphasis.Faint,
        _ => ArrowEmphasis.Normal,
    };

    /// <summary>The arrow's size and the opacity of arrow and label for an emphasis, with the alarm's pulse.</summary>
    public static (float Scale, float Alpha) LookOf(ArrowEmphasis emphasis, float pulse) => emphasis switch
    {
        ArrowEmphasis.Alarm => (1.55f + 0.25f * MathF.Sin(pulse * MathF.Tau * 2.5f), 1f),
        ArrowEmphasis.Strong => (1.2f, 1f),
        ArrowEmphasis.Normal => (0.95f, 0.9f),
        _ => (0.65f, 0.45f),
    };

    private void UpdateEmphasis(Disk player)
    {
        var disk = _disk!;
        var position = disk.Transform.Position;
        var dt = Time.Delta;
        if (_hasLastPosition && dt > 0f)
        {
            // Smoothed over a few frames: bots turn often, the alarm should not flicker with each turn.
            var velocity = (position - _lastDiskPosition) / dt;
            _diskVelocity = Vector3.Lerp(_diskVelocity, velocity, MathF.Min(1f, dt * 6f));
        }
        _lastDiskPosition = position;
        _hasLastPosition = true;
        var toPlayer = player.Transform.Position - position;
        toPlayer.Y = 0f;
        var distance = toPlayer.Length();
        var speed = disk.MoveSpeed + disk.SpeedBySize * disk.Size;
        var approaching = distance > 1e-3f && Vector3.Dot(_diskVelocity, toPlayer / distance) > 0.3f * speed;
        Emphasis = disk.IsAlive ? EmphasisOf(_threat ?? ThreatLevel.Even, distance, speed * ReachSeconds, approaching) : ArrowEmphasis.Faint;
        _pulse += Runtime.Time.RealDelta;
        var (scale, alpha) = LookOf(Emphasis, _pulse);
        Arrow.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Arrow.Color = disk.Color.WithAlpha(alpha);
        // The rim fades faster than the text: a dark rim seen through translucent letters reads as a smear.
        NameText.Color = disk.Color.WithAlpha(alpha);
        ThreatText.Color = ThreatMarks.ColorOf(_threat ?? ThreatLevel.Even).WithAlpha(alpha);
        _nameOutline ??= NameText.SceneObject.GetComponent<Outline>();
        if (_nameOutline is not null) _nameOutline.EffectColor = new Color(0f, 0f, 0f, 0.6f * alpha * alpha);
    }

    private Outline? _nameOutline;

    private void UpdateThreat(Disk player)
    {
        var threat = ThreatMarks.Of(_disk!, player);
        if (threat == _threat) return;
        _threat = threat;
        ThreatText.Value = ThreatMarks.Glyph(threat);
        ThreatText.Color = ThreatMarks.ColorOf(threat);
        _disk!.NameText.Text = threat switch
        {
            ThreatLevel.Danger => _dangerName,
            ThreatLevel.Even => _evenName,
            _ => _preyName,
        };
    }

    /// <summary>
    /// Where the arrow to a disk at <paramref name="target"/> goes, seen from the player at <paramref name="from"/>:
    /// on screen or not (a point on the border, or behind the camera, is off screen), and otherwise the tip on the
    /// edge of the screen less the margin (and less <paramref name="topInset"/> at the top), in canvas units from the bottom left, with the turn of the arrow.
    /// </summary>
    public static ArrowPlacement Place(Camera camera, float scaleFactor, Vector2 screenPixels, Vector3 from, Vector3 target,
        float topInset = 0f)
    {
        var p = camera.WorldToScreenPoint(target);
        var inFront = p.Z > camera.NearClip;
        if (inFront && p.X > 0f && p.X < screenPixels.X && p.Y > 0f && p.Y < screenPixels.Y)
        {
            return new ArrowPlacement(true, Vector2.Zero, Vector2.Zero, 0f);
        }
        var size = screenPixels / scaleFactor;
        var origin = ToCanvas(camera.WorldToScreenPoint(from), scaleFactor);
        Vector2 direction;
        if (inFront)
        {
            direction = ToCanvas(p, scaleFactor) - origin;
        }
        else
        {
            // Behind the camera the projection flips: take the ground direction's look on screen at the player.
            var ground = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
            if (ground.LengthSquared() < 1e-8f) return new ArrowPlacement(false, Vector2.Zero, Vector2.Zero, 0f);
            direction = ToCanvas(camera.WorldToScreenPoint(from + Vector3.Normalize(ground)), scaleFactor) - origin;
        }
        if (direction.LengthSquared() < 1e-8f) return new ArrowPlacement(false, Vector2.Zero, Vector2.Zero, 0f);

        var margin = MarginShare * size.Y;
        var min = new Vector2(margin, margin);
        var max = Vector2.Max(min, size - new Vector2(margin, MathF.Max(margin, topInset)));
        origin = Vector2.Clamp(origin, min, max);
        var t = float.PositiveInfinity;
        if (direction.X > 0f) t = MathF.Min(t, (max.X - origin.X) / direction.X);
        else if (direction.X < 0f) t = MathF.Min(t, (min.X - origin.X) / direction.X);
        if (direction.Y > 0f) t = MathF.Min(t, (max.Y - origin.Y) / direction.Y);
        else if (direction.Y < 0f) t = MathF.Min(t, (min.Y - origin.Y) / direction.Y);
        var tip = Vector2.Clamp(origin + direction * t, min, max);
        var angle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        return new ArrowPlacement(false, tip, direction, angle);
    }

    private static Vector2 ToCanvas(Vector3 screenPoint, float scaleFactor) =>
        new(screenPoint.X / scaleFactor, screenPoint.Y / scaleFactor);
}
