using System.Numerics;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Render.Tests;

/// <summary>
/// Where the interface's texts are drawn, in screen pixels from the bottom left, found the way the renderer
/// places them (alignment inside the rectangle, measured size, the element's drawing matrix), and the panel
/// each one sits on: the nearest element above it with a visible image smaller than the screen.
/// </summary>
public static class TextBoxes
{
    public readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Inside(in Box outer, float slack) =>
            Min.X >= outer.Min.X - slack && Min.Y >= outer.Min.Y - slack && Max.X <= outer.Max.X + slack && Max.Y <= outer.Max.Y + slack;

        public bool Overlaps(in Box other, float slack) =>
            Min.X < other.Max.X - slack && other.Min.X < Max.X - slack && Min.Y < other.Max.Y - slack && other.Min.Y < Max.Y - slack;

        public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
    }

    public readonly record struct Drawn(Text Text, Box Box, Box? Panel, string PanelName);

    public static List<Drawn> Collect(UiSystem ui, Vector2 screen)
    {
        var nodes = ui.Nodes;
        var byRect = new Dictionary<RectTransform, UiNode>();
        foreach (var n in nodes) byRect[n.Rect] = n;
        var result = new List<Drawn>();
        foreach (var n in nodes)
        {
            if (n.Graphic is not Text text || !text.IsActiveAndEnabled || n.Alpha <= 0.02f || text.Color.A <= 0.02f) continue;
            if (text.Value.Trim().Length == 0) continue;
            var box = TextBox(n, text);
            Box? panel = null;
            var panelName = "screen";
            for (var t = n.Rect.Transform.Parent; t is not null; t = t.Parent)
            {
                var rect = t.SceneObject.GetComponent<RectTransform>();
                if (rect is null || !byRect.TryGetValue(rect, out var pn)) continue;
                if (pn.Graphic is not Image { IsActiveAndEnabled: true } image || pn.Alpha <= 0.02f || image.Color.A <= 0.02f) continue;
                var pb = RectBox(pn);
                var size = pb.Max - pb.Min;
                if (size.X >= screen.X * 0.98f && size.Y >= screen.Y * 0.98f) break;
                panel = pb;
                panelName = t.SceneObject.Name;
                break;
            }
            result.Add(new Drawn(text, box, panel, panelName));
        }
        return result;
    }

    private static Box TextBox(in UiNode node, Text text)
    {
        var measured = text.PreferredSize;
        var (x, y, w, h) = node.Rect.Rect;
        var left = ((int)text.Alignment % 3) switch
        {
            0 => x,
            1 => x + (w - measured.X) / 2,
            _ => x + w - measured.X,
        };
        var top = ((int)text.Alignment / 3) switch
        {
            0 => y + h,
            1 => y + (h + measured.Y) / 2,
            _ => y + measured.Y,
        };
        return Transform(node, left, top - measured.Y, measured.X, measured.Y);
    }

    private static Box RectBox(in UiNode node)
    {
        var (x, y, w, h) = node.Rect.Rect;
        return Transform(node, x, y, w, h);
    }

    private static Box Transform(in UiNode node, float x, float y, float w, float h)
    {
        var k = node.Canvas.ScaleFactor;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h) })
        {
            var p = Vector2.Transform(corner, node.Matrix) * k;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Box(min, max);
    }
}
