/*
 * Checks where rectangles land on a canvas: canvas scaling, anchors, stretching, rotation, fitting
 * to text and group opacity. The tests build small trees with UiFixture and compare sizes, corners
 * or matrices with numbers worked out by hand, or with a second calculation in PlacedByGetters.
 * Positions are in canvas units with Y pointing up, so a 540 × 960 window has a 1080 × 1920 canvas
 * centred on (540, 960). Where a test reads the system's nodes or a rectangle's matrix, Layout has
 * to run after the last change.
 */
using System.Numerics;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Ui;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas is the window
    /// divided by it. For 1280 × 720 these are 1.185 and 0.375, so the scale is 0.375 and the
    /// canvas 3413.3 × 1920: the reference fits whole and the spare room goes to the other axis.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080f, 1920f, 0.5f)]
    [InlineData(1080, 1920, 1080f, 1920f, 1f)]
    [InlineData(1080, 2340, 1080f, 2340f, 1f)]
    [InlineData(1280, 720, 3413.333f, 1920f, 0.375f)]
    [InlineData(900, 900, 1920f, 1920f, 0.46875f)]
    public void Canvas_fits_the_reference_in_every_window_shape(int w, int h, float canvasW, float canvasH, float scale)
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, w, h);
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvas.Size, canvas.SceneObject.GetComponent<RectTransform>()!.Size);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2340)]
    public void Corner_anchored_elements_stay_in_their_corners(int w, int h)
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, w, h);
        var size = canvas.Size;
        // Element takes the lower anchor, upper anchor, pivot, position and size. With all three
        // points at one corner, the position is the offset of that corner of the element from the
        // canvas corner.
        var topRight = UiFixture.Element(canvas.SceneObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
        var bottomLeft = UiFixture.Element(canvas.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));

        var tr = UiFixture.Corners(t.Runtime, topRight);
        var bl = UiFixture.Corners(t.Runtime, bottomLeft);

        // Corner 2 is the top right and corner 0 the bottom left. The far corner adds the size to
        // the offset: 20 + 200 = 220 across and 30 + 100 = 130 down.
        Assert.Equal(new Vector2(size.X - 20, size.Y - 30), tr[2]);
        Assert.Equal(new Vector2(size.X - 220, size.Y - 130), tr[0]);
        Assert.Equal(new Vector2(10, 10), bl[0]);
        Assert.Equal(new Vector2(60, 60), bl[2]);
    }

    [Fact]
    public void Stretched_element_follows_its_parent_with_margins()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 540, 960);
        var panel = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        // Anchors from zero to one span the parent, so the size given is added to the parent's:
        // 400 - 20 = 380 and 300 - 40 = 260. Negative numbers are margins, shared by both sides
        // because the pivot is central.
        var fill = UiFixture.Element(panel.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -40));

        Assert.Equal(new Vector2(380, 260), fill.Size);
        var c = UiFixture.Corners(t.Runtime, fill);
        Assert.Equal(new Vector2(540 - 190, 960 - 130), c[0]);
        Assert.Equal(new Vector2(540 + 190, 960 + 130), c[2]);
    }

    // The layout hands each rectangle's size down; every rectangle must land where its own getters, which look their
    // parents up, place it: stretched parents, a plain object in between, a fitted label, a turned and scaled child.
    [Fact]
    public void Every_rectangle_lands_where_its_own_placement_puts_it()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 1280, 720);
        var panel = UiFixture.Element(canvas.SceneObject, new Vector2(0.1f, 0.2f), new Vector2(0.7f, 0.9f), new Vector2(0.3f, 0.6f), new Vector2(13, -7), new Vector2(-30, 10));
        var inner = UiFixture.Element(panel.SceneObject, new Vector2(0.25f, 0f), new Vector2(1f, 0.5f), new Vector2(1f, 0f), new Vector2(-5, 9), new Vector2(40, -12));
        inner.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1);
        inner.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var leaf = UiFixture.Element(inner.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(3, -4), new Vector2(20, 8));
        var label = UiFixture.Element(panel.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(8, 8), new Vector2(10, 10));
        label.SceneObject.AddComponent<Text>().Value = "a fitted label";
        label.SceneObject.AddComponent<ContentSizeFitter>(f => f.Padding = new Vector4(4, 6, 0, 0));
        var plain = new SceneObject("Plain", panel.Transform);
        var underPlain = UiFixture.Element(plain, new Vector2(0.2f), new Vector2(0.8f), new Vector2(0.5f), new Vector2(11, 12), new Vector2(30, 40));

        // Runs once the whole tree is built, so the matrices compared below include the label's
        // fitted size and the turned parent.
        UiSystem.Of(t.Runtime).Layout();

        foreach (var rect in new[] { panel, inner, leaf, label, underPlain })
        {
            Assert.Equal(PlacedByGetters(rect), rect.CanvasMatrix);
        }
    }

    private static Matrix3x2 PlacedByGetters(RectTransform rect)
    {
        // Works a matrix out from the rectangle upwards, as a check on Layout, which goes from the
        // canvas downwards. The rectangle must have a canvas on itself or above it.
        var canvasRect = rect.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.GetComponent<RectTransform>()!;
        // Ends the recursion: the canvas's own matrix is taken as given.
        if (rect == canvasRect) return rect.CanvasMatrix;
        var t = rect.Transform;
        var s = t.LocalScale;
        // System.Numerics applies the leftmost matrix first, so the rectangle is scaled, then
        // turned, then moved to its pivot, and only then carried by its parent's matrix. Another
        // order would make the scale or turn act on the position too.
        var own = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalEulerAngles.Z * MathF.PI / 180f) *
                  Matrix3x2.CreateTranslation(rect.LocalPivotPosition());
        // A plain object in between places nothing: the parent's matrix is the nearest rectangle's above.
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // For the rectangle under the plain object, the first step up finds no RectTransform
            // and the second finds the panel, whose matrix is then used.
            if (p.SceneObject.GetComponent<RectTransform>() is { } above) return own * PlacedByGetters(above);
        }
        return own;
    }

    // A rectangle keeps what it looked up about its parent and canvas only while nothing moved.
    [Fact]
    public void A_stretched_rectangle_follows_a_new_parent_and_a_parent_made_or_lost_at_once()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 540, 960);
        var wide = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var narrow = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        var fill = UiFixture.Element(wide.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -40));
        // Reading the size here also makes the rectangle look its parent up before the moves, so a
        // value wrongly kept would show below.
        Assert.Equal(new Vector2(380, 260), fill.Size);

        fill.Transform.SetParent(narrow.Transform, false);
        Assert.Equal(new Vector2(80, 10), fill.Size);

        var holder = new SceneObject("Holder", canvas.Transform);
        fill.Transform.SetParent(holder.Transform, false);
        // A parent without a RectTransform counts as having no size, so only the rectangle's own
        // -20 and -40 remain.
        Assert.Equal(new Vector2(-20, -40), fill.Size);
        // Giving the holder a rectangle changes the child's parent size without moving the child:
        // 60 - 20 = 40 and 70 - 40 = 30, read with no step in between.
        var late = holder.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(60, 70));
        Assert.Equal(new Vector2(40, 30), fill.Size);

        // The loss of the component is read after one frame, when the size must fall back to the
        // bare margins.
        late.Destroy();
        t.Step();
        Assert.Equal(new Vector2(-20, -40), fill.Size);
    }

    [Fact]
    public void Scale_and_z_rotation_turn_the_rectangle_about_its_pivot()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 540, 960);
        // The pivot is the middle of the left edge, so the arrow starts at the canvas centre and
        // reaches 100 units to the right before it is scaled and turned.
        var arrow = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 20));
        arrow.Transform.LocalScale = new Vector3(2, 2, 1);
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var c = UiFixture.Corners(t.Runtime, arrow);
        var centre = new Vector2(540, 960);
        // Pointing along +x at 0°; a quarter turn points it up; twice as long.
        var tip = (c[2] + c[3]) / 2;
        // Corners 2 and 3 bound the end away from the pivot. Doubled to 200 and turned by 90°,
        // that end lies at (540, 1160). A small tolerance is allowed because the sine and cosine
        // are not exact.
        Assert.True(Vector2.Distance(tip, centre + new Vector2(0, 200)) < 1e-3f, $"tip at {tip}");
        // Both points lie 150 units from the pivot, within the doubled length. Only the one above
        // is inside; the one to the right would be hit if the turn were ignored.
        Assert.True(arrow.Contains(centre + new Vector2(0, 150)));
        Assert.False(arrow.Contains(centre + new Vector2(150, 0)));
    }

    [Fact]
    public void Size_follows_text_with_padding()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 540, 960);
        var row = UiFixture.Element(canvas.SceneObject, new Vector2(1), new Vector2(1), new Vector2(1), Vector2.Zero, new Vector2(10, 50));
        // The first two padding numbers add 10 + 20 = 30 to the width of the text. The height must
        // stay at the 50 set on the row, so the fitter changes the width alone.
        row.SceneObject.AddComponent<ContentSizeFitter>(f => f.Padding = new Vector4(10, 20, 0, 0));
        var label = UiFixture.Element(row.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var text = label.SceneObject.AddComponent<Text>(x => x.Value = "1 - 20pts Buzz");

        // The fitted width is brought up to date here, before it is read; the same is done again
        // after the text changes.
        ContentSizeFitter.ForceRebuild(row);
        var shortWidth = row.Width;
        Assert.Equal(text.PreferredWidth + 30f, shortWidth, 3);
        Assert.Equal(50f, row.Height);

        text.Value = "1 - 12000pts Buzz the Magnificent";
        ContentSizeFitter.ForceRebuild(row);
        Assert.True(row.Width > shortWidth + 100f);
        Assert.Equal(text.PreferredWidth + 30f, row.Width, 3);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 540, 960);
        var panel = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = UiFixture.Element(panel.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        inner.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.4f);
        inner.SceneObject.AddComponent<Image>();

        var ui = UiSystem.Of(t.Runtime);
        ui.Layout();
        // The inner group's 0.4 is multiplied by the panel's 0.5, giving 0.2. Single also fails if
        // the rectangle has no node or more than one.
        Assert.Equal(0.2f, ui.Nodes.Single(n => n.Rect == inner).Alpha, 4);
        // Switching the panel off must drop the nodes beneath it at the next layout, though the
        // inner object itself was not touched.
        panel.SceneObject.SetActive(false);
        ui.Layout();
        Assert.DoesNotContain(ui.Nodes, n => n.Rect == inner);
    }
}
