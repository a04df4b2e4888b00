/*
 * Puts rivals at chosen spots around the player, steps a match for a few frames and checks what
 * the HUD draws for them: edge arrows, their labels, threat marks, names over disks and the rings
 * on repeated colours. Positions are compared in arrow-area units, which are screen pixels divided
 * by the canvas scale factor times the window scaler's scale, with y growing upwards from the
 * bottom edge. The screen size has to be set before the frames are stepped, because the placement
 * read afterwards depends on it. The small helpers at the end classify edges and measure angles
 * and distances for the geometry checks.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class DiskArrowTests
{
    public enum Edge
    {
        None,
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>Screen size, where the one bot stands, which edge its arrow takes and roughly which way it points.</summary>
    public static TheoryData<int, int, float, float, Edge, float> Cases()
    {
        var data = new TheoryData<int, int, float, float, Edge, float>();
        // One tall and two wide shapes, each with the same five positions; the two diagonal cases
        // below bring the total to 17.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
        {
            // Close to the player and so on screen: no arrow is expected, and the angle is a
            // filler because the test returns before reading it.
            data.Add(w, h, 2f, 2f, Edge.None, 0f);
            data.Add(w, h, 90f, 0f, Edge.Right, 0f);
            data.Add(w, h, -90f, 0f, Edge.Left, 180f);
            // Angles run counter-clockwise from pointing right, so up the screen is 90 and down is
            // -90.
            data.Add(w, h, 0f, 120f, Edge.Top, 90f);
            // Far behind the camera: the projection flips there, the arrow must still point down the screen.
            data.Add(w, h, 0f, -120f, Edge.Bottom, -90f);
        }
        // A tall screen sends a disk off to the east-north-east to the right edge, a wide one to the top edge.
        data.Add(540, 960, 60f, 25f, Edge.Right, float.NaN);
        // NaN in the angle column skips the angle check; for the diagonals only the edge is fixed
        // beforehand, and the on-line check covers the direction.
        data.Add(1920, 1080, 30f, 60f, Edge.Top, float.NaN);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_arrow_sits_on_the_screen_edge_towards_its_disk_in_any_shape_of_screen(int width, int height, float x,
        float z, Edge edge, float angle)
    {
        using var m = new MatchFixture(new Vector3(x, 0f, z));
        var screen = Screen.Of(m.Runtime);
        (screen.Width, screen.Height) = (width, height);
        m.Step(3);
        var arrow = Assert.Single(m.Hud.Arrows);
        Assert.Equal(edge != Edge.None, arrow.IsShown);
        if (edge == Edge.None) return;

        var canvas = m.Hud.SceneObject.GetComponentInParent<Canvas>()!;
        var scale = m.Hud.GetComponent<WindowScaler>()!.Scale;
        // Turns pixels into the units of AnchoredPosition. If the two scales multiply to 2, a 1280
        // by 720 screen becomes an area of 640 by 360.
        var area = new Vector2(width, height) / (canvas.ScaleFactor * scale);
        var margin = DiskArrow.MarginShare * area.Y;
        var tip = arrow.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;
        // An arrow that would sit on a panel of the HUD slides down its edge, so the top is where it stood.
        var top = area.Y - MathF.Max(margin, arrow.EffectiveTopInset);
        // True when the arrow had to give way to a panel by more than its usual inset. Its tip
        // then no longer lies on the line from player to disk, so the line check further down is
        // skipped.
        var slid = arrow.EffectiveTopInset > arrow.TopInset;
        Assert.Equal(edge, EdgeOf(tip, area, margin, top));
        Assert.InRange(tip.X, margin - 0.01f, area.X - margin + 0.01f);
        Assert.InRange(tip.Y, margin - 0.01f, top + 0.01f);

        var turn = arrow.Arrow.Transform.LocalEulerAngles.Z;
        // The turn may be given as 270 where the case says -90, so the two are compared around the
        // circle, with 3 degrees to spare.
        if (!float.IsNaN(angle)) Assert.InRange(AngleBetween(turn, angle), 0f, 3f);

        // The tip lies on the line from the player to the disk as the screen shows them.
        var camera = Camera.Main!;
        var k = canvas.ScaleFactor * scale;
        var from = Flat(camera.WorldToScreenPoint(m.Player.Transform.Position)) / k;
        var to = Flat(camera.WorldToScreenPoint(m.Bots[0].Transform.Position)) / k;
        // A positive Z means the disk is in front of the camera. Behind it the projected point is
        // mirrored, and a line drawn to it would lead the wrong way.
        if (camera.WorldToScreenPoint(m.Bots[0].Transform.Position).Z > 0f && !slid)
        {
            var along = Vector2.Normalize(to - from);
            // The cross product with a unit vector is the distance of the tip from the line, and
            // it may be at most one unit.
            var offLine = MathF.Abs(Cross(tip - from, along));
            Assert.InRange(offLine, 0f, 1f);
        }

        // The label stays whole on screen and carries the disk's name and colour (its opacity tells how much it matters).
        var label = arrow.NameText;
        Assert.Equal(m.Bots[0].Name, label.Value);
        Assert.Equal(m.Bots[0].Color, label.Color.WithAlpha(1f));
        Assert.Equal(m.Bots[0].Color, arrow.Arrow.Color.WithAlpha(1f));
        // The label's anchored position is an offset from the tip, so the sum is its centre in the
        // area. Of the ranges below, the lower limit on the left end and the upper limit on the
        // right end keep the text inside the margins; the other two limits are loose.
        var centre = tip + label.RectTransform.AnchoredPosition;
        Assert.InRange(centre.X - label.PreferredWidth / 2f, margin - 0.5f, area.X);
        Assert.InRange(centre.X + label.PreferredWidth / 2f, 0f, area.X - margin + 0.5f);
    }

    [Fact]
    public void The_arrow_hides_when_its_disk_comes_on_screen_and_a_dead_disk_keeps_its_arrow()
    {
        using var m = new MatchFixture(new Vector3(80f, 0f, 0f));
        m.Step(2);
        var arrow = m.Hud.Arrows[0];
        Assert.True(arrow.IsShown);
        // Near the player the disk is on screen and its arrow goes. It is then moved back out
        // before it is killed, so the last check can only concern a dead disk off screen.
        m.Bots[0].Transform.Position = new Vector3(2f, 0f, 0f);
        m.Step(2);
        Assert.False(arrow.IsShown);
        m.Bots[0].Transform.Position = new Vector3(80f, 0f, 0f);
        m.Bots[0].Death();
        m.Step(2);
        Assert.True(arrow.IsShown);
    }

    [Fact]
    public void Rivals_off_the_same_edge_keep_their_labels_apart()
    {
        // Seen from the origin, the three directions lie within about one and a half degrees of
        // each other, so all three arrows want nearly the same point of the right edge.
        using var m = new MatchFixture(new Vector3(80f, 0f, 2f), new Vector3(85f, 0f, 3f), new Vector3(90f, 0f, 1f));
        m.Step(3);
        var arrows = m.Hud.Arrows;
        Assert.All(arrows, a => Assert.True(a.IsShown));
        for (var i = 0; i < arrows.Count; i++)
        {
            for (var j = i + 1; j < arrows.Count; j++) Assert.False(arrows[i].LabelOverlaps(arrows[j]), $"{i} and {j} overlap");
        }
    }

    /// <summary>
    /// Nine rivals strewn at random around the player, some on screen and some off it: no arrow label covers
    /// another, a name over a disk on screen, or any panel of the HUD (its clock, counters and board).
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1)]
    [InlineData(540, 960, 2)]
    [InlineData(540, 960, 3)]
    [InlineData(540, 960, 4)]
    [InlineData(1280, 720, 5)]
    [InlineData(1280, 720, 6)]
    [InlineData(1280, 720, 7)]
    [InlineData(1920, 1080, 8)]
    [InlineData(1920, 1080, 9)]
    [InlineData(1920, 1080, 10)]
    public void In_random_layouts_no_arrow_label_covers_another_a_disks_name_or_the_hud(int width, int height, int seed)
    {
        // A fixed seed gives the same layout on each run, so a failing row can be repeated.
        var random = new Random(seed);
        var bots = new Vector3[9];
        for (var i = 0; i < bots.Length; i++)
        {
            // A tight cluster now and then: several rivals off the same stretch of edge.
            var spread = i % 3 == 0 ? 40f : 140f;
            // Maps a random number from 0 up to 1 onto the range from -spread to spread: 0.25 with
            // a spread of 40 gives -20. Bots 0, 3 and 6 get the narrow spread, the other six the
            // wide one.
            bots[i] = new Vector3((random.NextSingle() * 2f - 1f) * spread, 0f, (random.NextSingle() * 2f - 1f) * spread);
        }
        using var m = new MatchFixture(bots);
        var screen = Screen.Of(m.Runtime);
        screen.Width = width;
        screen.Height = height;
        m.Player.AddSize(10);
        m.Step(4);
        // The layout is run by hand and one more frame follows, so the placements read below come
        // after the panels were laid out at this screen size.
        UiSystem.Of(m.Runtime).Layout();
        m.Step(1);

        // Only arrows whose label is really drawn take part. The check that some are left keeps
        // the loops below from passing on an empty list.
        var shown = m.Hud.Arrows.Where(a => a.IsShown && a.HasPlacement && a.LabelShown).ToList();
        Assert.NotEmpty(shown);
        var boxes = m.Hud.ClearBoxes.ToArray();
        // The player's name and the points text are among them, whatever else is on screen.
        Assert.True(boxes.Length >= m.Hud.KeepClear.Count(r => r.SceneObject.ActiveInHierarchy) + 2);
        // The names as the renderer draws them this frame (spread where they crowd), in arrow-area units.
        var k = m.Hud.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor * (m.Hud.SceneObject.GetComponent<WindowScaler>()?.Scale ?? 1f);
        var names = new List<(string Text, Vector2 Centre, Vector2 Half)>();
        for (var n = 0; n < m.Hud.NameCount; n++)
        {
            var label = m.Hud.NameAt(n);
            // The centre read two lines down is only meaningful if it was set in this frame.
            Assert.True(label.IsPlacedThisFrame, $"{label.Text} is drawn where the HUD did not place it");
            var size = UiSystem.Of(m.Runtime).Measurer.Measure(label.Text, TextScale.Of(m.Runtime).LabelPixels(label.FontSize, width, height), true);
            // PlacedCentre counts pixels down from the top, while the arrows count up from the
            // bottom, so y is flipped before scaling: at height 720 with k = 2, a y of 100 becomes
            // 310. A text 80 pixels wide gets a half width of 20.
            names.Add((label.Text, new Vector2(label.PlacedCentre.X, height - label.PlacedCentre.Y) / k, size * (0.5f / k)));
        }
        // Matched by its ending, because a name over a disk can have a threat glyph in front of
        // it.
        Assert.Contains(names, n => n.Text.EndsWith(m.Player.Name, StringComparison.Ordinal));
        // Collected rather than asserted one by one, so a failure lists all the collisions of the
        // layout at once.
        var faults = new List<string>();
        for (var i = 0; i < names.Count; i++)
        {
            for (var j = i + 1; j < names.Count; j++)
            {
                var d = Vector2.Abs(names[i].Centre - names[j].Centre);
                var reach = names[i].Half + names[j].Half;
                // Two boxes overlap when their centres are closer than the sum of their half sizes
                // on both axes. With half widths of 20 and 30, centres 50 apart only touch, and
                // that is allowed.
                if (d.X < reach.X && d.Y < reach.Y) faults.Add($"name {names[i].Text} covers name {names[j].Text}");
            }
        }
        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                if (shown[i].LabelOverlaps(shown[j])) faults.Add($"{shown[i].Disk!.Name} covers {shown[j].Disk!.Name}");
            }
            foreach (var (text, centre, half) in names)
            {
                if (shown[i].LabelOverlaps(centre, half)) faults.Add($"{shown[i].Disk!.Name} covers the name {text}");
            }
            // Panels are tested against the arrow's picture; the clear boxes in the next loop are
            // tested against its label.
            foreach (var (centre, half) in m.Hud.PanelBoxes.ToArray())
            {
                if (shown[i].PictureOverlaps(centre, half)) faults.Add($"{shown[i].Disk!.Name}'s arrow at {shown[i].PictureCentre} ± {shown[i].PictureHalfSize} tip {shown[i].Tip} area {shown[i].AreaSize} inset {shown[i].EffectiveTopInset} covers the panel at {centre} ± {half}");
            }
            foreach (var (centre, half) in boxes)
            {
                if (shown[i].LabelOverlaps(centre, half)) faults.Add($"{shown[i].Disk!.Name} {shown[i].BoxCentre} ± {shown[i].BoxHalfSize} tip {shown[i].SceneObject.GetComponent<RectTransform>()!.AnchoredPosition} covers the box at {centre} ± {half}");
            }
        }
        // Arrows on one edge are spread along it rather than drawn over each other.
        var arrows = m.Hud.Arrows.Where(a => a.IsShown && a.HasPlacement).ToList();
        for (var i = 0; i < arrows.Count; i++)
        {
            for (var j = i + 1; j < arrows.Count; j++)
            {
                // Pairs are compared when both sit on a left or right edge, or both on neither.
                // Arrows on opposite edges fall into one group too, but are too far apart to
                // overlap. A side arrow and a top or bottom one are not compared.
                if (OnSide(arrows[i]) == OnSide(arrows[j]) && arrows[i].PictureOverlaps(arrows[j].PictureCentre, arrows[j].PictureHalfSize))
                {
                    faults.Add($"{arrows[i].Disk!.Name}'s arrow at {arrows[i].Tip} covers {arrows[j].Disk!.Name}'s at {arrows[j].Tip}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>
    /// True when the tip is on the left or right margin, to within half a unit; false for the top
    /// and bottom edges.
    /// </summary>
    private static bool OnSide(DiskArrow arrow)
    {
        var margin = DiskArrow.MarginShare * arrow.AreaSize.Y;
        return MathF.Abs(arrow.Tip.X - margin) < 0.5f || MathF.Abs(arrow.Tip.X - (arrow.AreaSize.X - margin)) < 0.5f;
    }

    [Fact]
    public void A_bigger_rival_coming_within_its_reach_shouts_while_far_prey_whispers()
    {
        // The hunter starts 18 units away and is 1.5 times the player's size (2.4 against 1.6);
        // the prey is smaller than either or far off enough, at 120 units, to matter little.
        using var m = new MatchFixture(new Vector3(18f, 0f, 0f), new Vector3(-120f, 0f, 0f));
        var (hunter, prey) = (m.Bots[0], m.Bots[1]);
        hunter.Size = 2.4f;
        m.Player.Size = 1.6f;
        m.Step(2);
        var hunterArrow = m.Hud.Arrows.First(a => a.Disk == hunter);
        var preyArrow = m.Hud.Arrows.First(a => a.Disk == prey);
        // The alarm arrow's scale changes from frame to frame, so its peak over the 20 frames is
        // judged and not the value it happens to end on.
        var biggest = 0f;
        for (var i = 0; i < 20; i++)
        {
            // The hunter closes in on the player, off the right edge of the screen.
            hunter.Transform.Position = new Vector3(18f - i * 0.25f, 0f, 0f);
            // Put back each frame, so the prey stays at its distance while the hunter closes from
            // 18 to 13.25.
            prey.Transform.Position = new Vector3(-120f, 0f, 0f);
            m.Step(1);
            biggest = MathF.Max(biggest, hunterArrow.Arrow.Transform.LocalScale.X);
        }
        Assert.True(hunterArrow.IsShown);
        Assert.Equal(ArrowEmphasis.Alarm, hunterArrow.Emphasis);
        Assert.Equal(1f, hunterArrow.Arrow.Color.A);
        Assert.True(biggest > 1.4f, $"the alarm arrow grew only to {biggest}");

        Assert.Equal(ArrowEmphasis.Faint, preyArrow.Emphasis);
        Assert.True(preyArrow.Arrow.Transform.LocalScale.X < 0.8f);
        Assert.True(preyArrow.NameText.Color.A < 0.6f, "far prey should read faint");
    }

    [Fact]
    public void Disks_dealt_a_colour_that_came_before_carry_a_ring_that_tells_them_apart_and_hides_with_them()
    {
        var bots = Enumerable.Range(0, 9).Select(i => new Vector3(20f + 14f * i, 0f, 40f)).ToArray();
        using var m = new MatchFixture(bots);
        m.Step(2);
        // The player comes first and the bots follow in order; the check on earlier disks below
        // depends on this sequence.
        var disks = new[] { m.Player }.Concat(m.Bots).ToList();
        var marks = m.Hud.Twins!.Marks;
        // One ring for each repeat of a colour: ten disks sharing eight colours would need two.
        Assert.Equal(disks.Count - disks.Select(d => d.Color).Distinct().Count(), marks.Count);
        Assert.NotEmpty(marks);
        foreach (var (disk, mark) in marks)
        {
            // TakeWhile yields the disks before the marked one, and one of them must have its
            // colour. The first disk of a colour therefore goes without a ring.
            Assert.Contains(disks.TakeWhile(d => d != disk), d => d.Color == disk.Color);
            Assert.True(mark.ActiveSelf);
        }
        var (marked, ring) = marks[0];
        marked.Death();
        m.Step(1);
        Assert.False(ring.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 1f, ThreatLevel.Even)]
    [InlineData(2f, 1f, ThreatLevel.Danger)]
    [InlineData(1f, 2f, ThreatLevel.Prey)]
    public void Each_rival_is_marked_as_a_danger_an_equal_or_prey_on_its_arrow_and_its_name(float rivalSize,
        float playerSize, ThreatLevel expected)
    {
        using var m = new MatchFixture(new Vector3(80f, 0f, 0f));
        m.Bots[0].Size = rivalSize;
        m.Player.Size = playerSize;
        m.Step(2);
        var arrow = m.Hud.Arrows[0];
        Assert.Equal(expected, arrow.Threat);
        Assert.Equal(ThreatMarks.Glyph(expected), arrow.ThreatText.Value);
        Assert.Equal(ThreatMarks.ColorOf(expected), arrow.ThreatText.Color.WithAlpha(1f));
        // Over the disk, glyph and name form one text with a space between them, whereas the arrow
        // keeps the glyph in a text of its own.
        Assert.Equal(ThreatMarks.Glyph(expected) + " " + m.Bots[0].Name, m.Bots[0].NameText.Text);
    }

    /// <summary>
    /// Left and right are tested before bottom and top, so a tip in a corner counts as being on the
    /// side. The top is passed in because a panel can push it below the usual margin; a tip on no
    /// edge gives None.
    /// </summary>
    private static Edge EdgeOf(Vector2 tip, Vector2 area, float margin, float top)
    {
        const float eps = 0.05f;
        if (MathF.Abs(tip.X - margin) < eps) return Edge.Left;
        if (MathF.Abs(tip.X - (area.X - margin)) < eps) return Edge.Right;
        if (MathF.Abs(tip.Y - margin) < eps) return Edge.Bottom;
        if (MathF.Abs(tip.Y - top) < eps) return Edge.Top;
        return Edge.None;
    }

    private static float AngleBetween(float a, float b)
    {
        // Brings the difference into the range from -180 up to 180. The remainder keeps its sign
        // in C#, so 540 is added to make it positive first: 270 against -90 gives 0, and 358
        // against 0 gives -2, returned as 2.
        var d = ((a - b) % 360f + 540f) % 360f - 180f;
        return MathF.Abs(d);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Zero when the vectors are parallel. With b of length 1 it is the signed distance of a from
    /// the line along b: (3, 4) against (1, 0) gives -4.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
