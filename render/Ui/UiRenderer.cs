/*
 * Draws the interface in screen pixels through Raylib, with the engine's upward y axis flipped to
 * Raylib's downward one. Draw lays out the interface, then sends each visible node to the image or
 * text path, where points pass through the node's matrix, the canvas scale and the flip.
 * DrawLabels gathers world-space labels into a shared layout, solves it and draws the results,
 * while DrawJoystick reads the input state directly. Strings go through the font library's one
 * reused buffer, and textures load on first use and stay cached until Dispose, so drawing and
 * disposal belong on the thread that holds the GL context.
 */
using System.Numerics;
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Rendering;
using EngineColor = Ripsaw.Engine.Color;
using Image = Ripsaw.Engine.Ui.Image;
using RColor = Raylib_cs.Color;

namespace Ripsaw.Render.Ui;

/// <summary>Draws the interface canvases, the world-space labels and the virtual joystick in screen space.</summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Keyed by file path. A file that is missing or fails to load is kept too, with Id 0, so the
    /// disk is not asked again each frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch space for the ten outline points of a star, reused so that drawing one allocates
    /// nothing.
    /// </summary>
    private readonly Vector2[] _shape = new Vector2[16];
    private readonly LabelLayout _labelLayout = new();
    /// <summary>
    /// Maps a slot of the label layout back to the label's index in the registry. The two differ as
    /// soon as a label is skipped or already placed.
    /// </summary>
    private int[] _labelSlots = new int[16];

    public UiRenderer(Runtime runtime, FontLibrary fonts)
    {
        _runtime = runtime;
        _fonts = fonts;
    }

    private int ScreenHeight => Screen.Of(_runtime).Height;

    /// <summary>
    /// Draws each kind of shape the interface uses and a text in each face once, small, so that the software GL
    /// compiles their pipeline states before the first frame rather than in it. The caller clears the picture.
    /// </summary>
    public unsafe void WarmUp()
    {
        Rlgl.DisableBackfaceCulling();
        var color = new RColor(255, 255, 255, 128);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, 8, 8), 0.5f, 8, color);
        Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(0, 4), new Vector2(4, 0), color);
        Raylib.DrawCircleV(new Vector2(4, 4), 3, color);
        Raylib.DrawRing(new Vector2(4, 4), 2, 3, 0, 360, 16, color);
        // The third entry asks for the big-text face and yields the bold one again when no such
        // face was loaded.
        foreach (var font in new[] { _fonts.Regular, _fonts.Bold, _fonts.For(true, FontLibrary.DisplayAtlasSize, "A") })
        {
            fixed (byte* p = _fonts.Utf8("Aa"))
            {
                Raylib.DrawTextPro(font, (sbyte*)p, Vector2.Zero, Vector2.Zero, 0f, 12f, 0f, color);
            }
        }
        // Raylib only queues shapes, so the batch is flushed while culling is still off; otherwise
        // the queued triangles would be drawn under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Draw()
    {
        var ui = UiSystem.Of(_runtime);
        // Layout comes before the nodes are read, so that this frame's rectangles and matrices are
        // the ones drawn.
        ui.Layout();
        // The y flip and mirrored nodes reverse the winding of triangles, and culling would drop
        // those that end up facing away.
        Rlgl.DisableBackfaceCulling();
        var nodes = ui.Nodes;
        // Nodes are drawn in list order, so a later one covers an earlier one.
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Graphic is null || node.Alpha <= 0.001f) continue;
            if (!node.Graphic.IsActiveAndEnabled) continue;
            switch (node.Graphic)
            {
                case Image image:
                    DrawImage(node, image);
                    break;
                case Text text:
                    DrawText(node, text);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes a point from the node's own space to canvas units, then pixels, then flips y. With a
    /// scale factor of 2 and a screen 720 high, canvas point (10, 20) lands at (20, 680).
    /// </summary>
    private Vector2 ToScreen(in UiNode node, Vector2 local)
    {
        var canvasPoint = Vector2.Transform(local, node.Matrix);
        var px = canvasPoint * node.Canvas.ScaleFactor;
        return new Vector2(px.X, ScreenHeight - px.Y);
    }

    private static RColor Final(EngineColor c, EngineColor tint, float alpha) =>
        SceneRenderer.ToRaylib(c * tint with { A = c.A * tint.A * alpha });

    private void DrawImage(in UiNode node, Image image)
    {
        var (x, y, w, h) = node.Rect.Rect;
        // The fill shrinks the width and leaves the left edge in place: 200 wide at 0.25 becomes
        // 50. Sprites and textures are squeezed into that width rather than cut off. A fill of
        // zero stops at the next check.
        if (image.Filled) w *= image.FillAmount;
        if (w <= 0f || h <= 0f) return;
        var color = Final(image.Color, image.Tint, node.Alpha);
        var sprite = image.Sprite;
        if (sprite is null)
        {
            // Raylib's rounded rectangle cannot be rotated, so a turned or skewed node falls
            // through to the plain quad with square corners.
            if (image.CornerRadius > 0f && IsAxisAligned(node.Matrix))
            {
                var a = ToScreen(node, new Vector2(x, y + h));
                var b = ToScreen(node, new Vector2(x + w, y));
                // The flip or a negative scale can swap the two corners, and Raylib needs the top
                // left one and a positive size.
                var rect = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                var radiusPx = image.CornerRadius * node.Canvas.ScaleFactor * MathF.Abs(node.Matrix.M11);
                // Raylib takes the rounding as a share of half the shorter side. A 10 pixel radius
                // on a 100 by 40 rectangle gives 2 * 10 / 40 = 0.5. The floor of 1 avoids dividing
                // by zero, and the clamp turns too large a radius into fully round ends.
                var roundness = Math.Clamp(2f * radiusPx / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(rect, roundness, 8, color);
                return;
            }
            Quad(node, x, y, w, h, color);
            return;
        }
        // These names select shapes built from triangles, even if the sprite has a file; other
        // names are drawn as textures.
        switch (sprite.Name)
        {
            case "circle":
                Ellipse(node, x, y, w, h, color, 0f);
                break;
            case "ring":
                Ellipse(node, x, y, w, h, color, 0.78f);
                break;
            case "arrow":
                // Points along +x of its rectangle: a chevron head on a short shaft.
                Polygon(node, color, new Vector2(x + w, y + h * 0.5f), new Vector2(x + w * 0.35f, y + h), new Vector2(x + w * 0.35f, y));
                // The shaft runs to 0.4 of the width, past the back of the head at 0.35, so no gap
                // shows between them.
                Polygon(node, color, new Vector2(x, y + h * 0.32f), new Vector2(x + w * 0.4f, y + h * 0.32f),
                    new Vector2(x + w * 0.4f, y + h * 0.68f), new Vector2(x, y + h * 0.68f));
                break;
            case "triangle":
                Polygon(node, color, new Vector2(x, y), new Vector2(x + w, y + h * 0.5f), new Vector2(x, y + h));
                break;
            case "star":
                Star(node, x + w / 2, y + h / 2, w / 2, h / 2, color);
                break;
            default:
                DrawTexture(node, sprite, x, y, w, h, color);
                break;
        }
    }

    /// <summary>
    /// True without rotation or skew, and also for a half turn or a mirroring, where only the signs
    /// of M11 and M22 change.
    /// </summary>
    private static bool IsAxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;

    private void Quad(in UiNode node, float x, float y, float w, float h, RColor color) =>
        Polygon(node, color, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h));

    /// <summary>
    /// Draws a fan of triangles from the first point, so n points give n - 2 triangles. The shape
    /// must be convex, or at least wholly visible from that point. Two points draw nothing, and an
    /// empty span throws.
    /// </summary>
    private void Polygon(in UiNode node, RColor color, params ReadOnlySpan<Vector2> local)
    {
        var a = ToScreen(node, local[0]);
        for (var i = 1; i + 1 < local.Length; i++)
        {
            var b = ToScreen(node, local[i]);
            var c = ToScreen(node, local[i + 1]);
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    /// <summary>
    /// The inner value is the hole's share of the outer radii: 0 gives a filled disc of triangles
    /// from the centre, 0.78 a band covering the outer 22 percent. Neighbouring segments compute
    /// their shared edge from the same angle, up to rounding at the closing one.
    /// </summary>
    private void Ellipse(in UiNode node, float x, float y, float w, float h, RColor color, float inner)
    {
        const int segments = 40;
        var cx = x + w / 2;
        var cy = y + h / 2;
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * MathF.Tau / segments);
            var (s1, c1) = MathF.SinCos((i + 1) * MathF.Tau / segments);
            var o0 = new Vector2(cx + c0 * w / 2, cy + s0 * h / 2);
            var o1 = new Vector2(cx + c1 * w / 2, cy + s1 * h / 2);
            if (inner <= 0f)
            {
                Polygon(node, color, new Vector2(cx, cy), o0, o1);
                continue;
            }
            var i0 = new Vector2(cx + c0 * w / 2 * inner, cy + s0 * h / 2 * inner);
            var i1 = new Vector2(cx + c1 * w / 2 * inner, cy + s1 * h / 2 * inner);
            Polygon(node, color, i0, o0, o1, i1);
        }
    }

    private void Star(in UiNode node, float cx, float cy, float rx, float ry, RColor color)
    {
        // Points step by 36 degrees starting from straight up, even ones at the full radius and
        // odd ones at 0.45 of it.
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 1f : 0.45f;
            var (s, c) = MathF.SinCos(MathF.PI / 2 + i * MathF.PI / 5);
            _shape[i] = new Vector2(cx + c * rx * r, cy + s * ry * r);
        }
        // The outline is concave, so a fan from one of its own points would spill outside; each
        // edge is joined to the centre instead. The modulo closes the last edge back to the first
        // point.
        for (var i = 0; i < 10; i++) Polygon(node, color, new Vector2(cx, cy), _shape[i], _shape[(i + 1) % 10]);
    }

    private void DrawTexture(in UiNode node, Sprite sprite, float x, float y, float w, float h, RColor color)
    {
        if (sprite.File is null) return;
        if (!_textures.TryGetValue(sprite.File, out var tex))
        {
            tex = File.Exists(sprite.File) ? Raylib.LoadTexture(sprite.File) : default;
            if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _textures[sprite.File] = tex;
        }
        // An image that could not be loaded shows as a plain rectangle in its colour.
        if (tex.Id == 0)
        {
            Quad(node, x, y, w, h, color);
            return;
        }
        var (angle, sx, sy) = Decompose(node.Matrix);
        var k = node.Canvas.ScaleFactor;
        var center = ToScreen(node, new Vector2(x + w / 2, y + h / 2));
        var size = new Vector2(w * sx * k, h * sy * k);
        // Raylib places the origin, here the middle of the picture, at the given position and
        // turns around it. Its positive angles run clockwise on screen while the matrix's run
        // counter-clockwise, hence the minus.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(center.X, center.Y, size.X, size.Y),
            size / 2, -angle, color);
    }

    /// <summary>
    /// The angle is that of the transformed x axis, and the scales are the lengths of both
    /// transformed axes, so they are never negative. M11 = 0 with M12 = 2 gives 90 degrees and an x
    /// scale of 2.
    /// </summary>
    private static (float AngleDegrees, float ScaleX, float ScaleY) Decompose(in Matrix3x2 m)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        return (MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI, ax.Length(), ay.Length());
    }

    private void DrawText(in UiNode node, Text text)
    {
        if (text.Chars.IsEmpty) return;
        var (angle, sx, sy) = Decompose(node.Matrix);
        var k = node.Canvas.ScaleFactor;
        // A font has a single size, so uneven scaling is averaged: size 20 on a canvas scale of
        // 1.5 with node scales 1 and 3 gives 60 pixels.
        var pixelSize = text.EffectiveFontSize * k * MathF.Max(1e-3f, (sx + sy) * 0.5f);
        if (pixelSize < 1f) return;
        var (left, top) = text.AlignedIn(node.Rect.Rect);
        var pivot = ToScreen(node, Vector2.Zero);
        // The distance from the text's top left corner to the pivot, in pixels with y down. With
        // left -50, top 10, node scale 1 and canvas scale 2 it is (100, 20), so the text starts
        // 100 pixels left of the pivot and 20 above it.
        var origin = new Vector2(-left * sx * k, top * sy * k);
        var color = Final(text.Color, text.Tint, node.Alpha);
        // Raylib adds this global value to the font size at each line break, so only the part
        // beyond the size is passed: 50 pixels adds 7. It is set for each text because the sizes
        // differ.
        Raylib.SetTextLineSpacing((int)(pixelSize * (FontLibrary.LineSpacing - 1f)));
        var upright = MathF.Abs(angle) < 0.01f;
        if (upright)
        {
            // Upright text on whole pixels: glyphs and their outline stay sharp instead of smeared across two.
            var at = pivot - origin;
            pivot = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            origin = Vector2.Zero;
        }
        if (node.Outline is { } outline)
        {
            var oc = Final(outline.EffectColor, EngineColor.White, node.Alpha);
            var d = outline.EffectDistance * k;
            // Small offsets grow to a full pixel and keep their sign: 0.3 becomes 1, -1.6 becomes
            // -2, and 0 stays 0.
            if (upright) d = new Vector2(WholeStep(d.X), WholeStep(d.Y));
            // Raylib subtracts the origin, so each change to it moves a copy the opposite way. The
            // four sign pairs put a copy on every diagonal, and the text itself comes last to lie
            // on top.
            TextAt(text, pivot, origin + new Vector2(-d.X, d.Y), angle, pixelSize, oc);
            TextAt(text, pivot, origin + new Vector2(d.X, d.Y), angle, pixelSize, oc);
            TextAt(text, pivot, origin + new Vector2(-d.X, -d.Y), angle, pixelSize, oc);
            TextAt(text, pivot, origin + new Vector2(d.X, -d.Y), angle, pixelSize, oc);
        }
        TextAt(text, pivot, origin, angle, pixelSize, color);
    }

    /// <summary>An outline offset on whole pixels, never rounded away.</summary>
    private static float WholeStep(float d) => d == 0f ? 0f : MathF.CopySign(MathF.Max(1f, MathF.Round(MathF.Abs(d))), d);

    private void TextAt(Text text, Vector2 position, Vector2 origin, float angle, float pixelSize, RColor color) =>
        DrawString(text.Chars, text.Bold, position, origin, -angle, pixelSize, color);

    private unsafe void DrawString(ReadOnlySpan<char> value, bool bold, Vector2 position, Vector2 origin, float rotation, float pixelSize, RColor color)
    {
        // The buffer is pinned while Raylib reads it, and the next text overwrites it, so the
        // pointer must not outlive this block.
        fixed (byte* p = _fonts.Utf8(value))
        {
            Raylib.DrawTextPro(_fonts.For(bold, pixelSize, value), (sbyte*)p, position, origin, rotation, pixelSize, FontLibrary.Spacing(pixelSize), color);
        }
    }

    /// <summary>World-space labels, centred over their objects, sized with the interface.</summary>
    public void DrawLabels(Camera camera)
    {
        var labels = RenderRegistry.Of(_runtime).Labels;
        if (labels.Count == 0) return;
        var height = ScreenHeight;
        var screen = Screen.Of(_runtime);
        var scale = CanvasScale.ForScreen(_runtime);
        var textScale = TextScale.Of(_runtime);
        _labelLayout.Clear();
        // Room for every label is made before the loop, since each adds at most one slot. The old
        // contents do not matter, as the slots are written anew on each call.
        if (_labelSlots.Length < labels.Count) Array.Resize(ref _labelSlots, labels.Count * 2);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0) continue;
            // A label already placed this frame bypasses the layout and is drawn at once,
            // underneath the solved ones. Its centre is used as it is, with y already pointing
            // down.
            if (label.IsPlacedThisFrame)
            {
                var placedSize = textScale.LabelPixels(label.FontSize, screen.Width, height);
                DrawOutlined(label.Text, label.PlacedCentre - _fonts.Measure(label.Text, placedSize, true) / 2f, placedSize, label.Color, label.OutlineColor);
                continue;
            }
            var p = camera.WorldToScreenPoint(label.Transform.Position + label.Offset);
            // A point at or before the near plane, including one behind the camera, has no usable
            // screen position.
            if (p.Z <= camera.NearClip) continue;
            var size = textScale.LabelPixels(label.FontSize, screen.Width, height);
            var measured = _fonts.Measure(label.Text, size, true);
            _labelSlots[_labelLayout.Add(new Vector2(p.X, height - p.Y), measured, label.ClearAbove * scale, label.Priority)] = i;
        }
        // Runs once all labels are added, and before any placed position is read.
        _labelLayout.Solve(2f * scale);
        for (var k = 0; k < _labelLayout.Count; k++)
        {
            var slot = _labelLayout.DrawOrder(k);
            var label = labels[_labelSlots[slot]];
            var size = textScale.LabelPixels(label.FontSize, screen.Width, height);
            // Measured again rather than stored; the text and font size must stay unchanged since
            // the first loop for the label to be centred on its place.
            var measured = _fonts.Measure(label.Text, size, true);
            var position = _labelLayout.Placed(slot) - measured / 2f;
            DrawOutlined(label.Text, position, size, label.Color, label.OutlineColor);
        }
    }

    /// <summary>
    /// A text that reads on any ground: a one-step drop shadow and a dark rim all round, then the text, every
    /// layer on whole pixels so the edges stay sharp.
    /// </summary>
    private void DrawOutlined(string text, Vector2 position, float size, EngineColor color, EngineColor outlineColor)
    {
        position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        // The rim is half again as opaque as the given colour, up to fully opaque: 0.5 becomes
        // 0.75, and 0.8 becomes 1.
        var rim = SceneRenderer.ToRaylib(outlineColor.WithAlpha(MathF.Min(1f, outlineColor.A * 1.5f)));
        // The step grows with the text but is at least one pixel: size 20 gives 1, size 40 gives
        // 2.
        var d = MathF.Max(1f, MathF.Round(size * 0.06f));
        // One step right and two down, so the shadow shows below the rim, which reaches only one
        // step. With the eight rim copies and the text, a label costs ten string draws.
        DrawString(text, true, position + new Vector2(d, d * 2f), Vector2.Zero, 0f, size, rim);
        ReadOnlySpan<Vector2> around = [new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f), new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f)];
        foreach (var step in around) DrawString(text, true, position + step * d, Vector2.Zero, 0f, size, rim);
        DrawString(text, true, position, Vector2.Zero, 0f, size, SceneRenderer.ToRaylib(color));
    }

    /// <summary>The floating joystick, while it is held: a faint base and a solid knob.</summary>
    public void DrawJoystick()
    {
        var stick = _runtime.Input.Joystick;
        if (!stick.IsHeld) return;
        var h = ScreenHeight;
        // The stick's points have y up like the rest of the engine's screen coordinates, so both
        // are flipped here.
        var center = new Vector2(stick.Center.X, h - stick.Center.Y);
        var knob = new Vector2(stick.Knob.X, h - stick.Knob.Y);
        var r = stick.PixelRadius;
        Raylib.DrawCircleV(center, r, new RColor(255, 255, 255, 60));
        Raylib.DrawRing(center, r * 0.92f, r, 0, 360, 48, new RColor(255, 255, 255, 150));
        Raylib.DrawCircleV(knob, r * 0.42f, new RColor(255, 255, 255, 210));
    }

    /// <summary>
    /// Frees the textures loaded here, skipping failed entries. The font library was handed in and
    /// is left to its owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        _textures.Clear();
    }
}
