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
            var child = n.Rect.Transform;
            for (var t = child.Parent; t is not null; child = t, t = t.Parent)
            {
                // The panel is the element's own image, or else a backing drawn just before the path (a card's
                // face is a sibling of the texts on it).
                var found = t.SceneObject.GetComponent<RectTransform>() is { } rect && byRect.TryGetValue(rect, out var own) && IsPanel(own)
                    ? own
                    : Backing(t, child.SiblingIndex, byRect, (box.Min + box.Max) * 0.5f);
                if (found is not { } pn) continue;
                var pb = RectBox(pn);
                var size = pb.Max - pb.Min;
                if (size.X >= screen.X * 0.98f && size.Y >= screen.Y * 0.98f) break;
                panel = pb;
                panelName = pn.Rect.Transform.SceneObject.Name;
                break;
            }
            result.Add(new Drawn(text, box, panel, panelName));
        }
        return result;
    }

    private static bool IsPanel(in UiNode node) =>
        node.Graphic is Image { IsActiveAndEnabled: true } image && node.Alpha > 0.02f && image.Color.A > 0.02f;

    /// <summary>
    /// The last sibling before <paramref name="before"/> under <paramref name="parent"/> that is a panel's visible
    /// face behind the text's middle (not a badge or an arrow beside it).
    /// </summary>
    private static UiNode? Backing(Ripsaw.Engine.Transform parent, int before, Dictionary<RectTransform, UiNode> byRect, Vector2 middle)
    {
        for (var i = before - 1; i >= 0; i--)
        {
            var rect = parent.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect is null || rect.SceneObject.Name != "Face" || !byRect.TryGetValue(rect, out var node) || !IsPanel(node)) continue;
            var b = RectBox(node);
            if (middle.X >= b.Min.X && middle.X <= b.Max.X && middle.Y >= b.Min.Y && middle.Y <= b.Max.Y) return node;
        }
        return null;
    }

    private static Box TextBox(in UiNode node, Text text)
    {
        var measured = text.PreferredSize;
        var (left, top) = text.AlignedIn(node.Rect.Rect);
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
