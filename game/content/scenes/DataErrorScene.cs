/*
 * Builds a camera and a canvas that show an error as text rows, a highlighted heading first. Build
 * passes the message through Wrap, then makes one text object per resulting line.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;

/// <summary>Shown instead of a town whose data is unusable: what went wrong, in words, on a plain screen.</summary>
public static class DataErrorScene
{
    public const int LineLength = 34;

    public static void Build(string error)
    {
        new SceneObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#2A2F3A"));
        var root = new SceneObject("Error Screen");
        root.AddComponent<Canvas>();
        var lines = new List<string> { "The town cannot be built.", "" };
        lines.AddRange(Wrap(error, LineLength));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = new SceneObject("Line " + i, root.Transform);
            line.AddComponent<RectTransform>(r =>
            {
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = new Vector2(1f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                // Rows step down 64 units for a height of 60, so they don't touch: the heading
                // sits at -220 and the error's first line, row 2, at -348.
                r.AnchoredPosition = new Vector2(0f, -220f - i * 64f);
                r.SizeDelta = new Vector2(-120f, 60f);
            });
            var first = i == 0;
            line.AddComponent<Text>(t =>
            {
                t.Value = lines[first ? 0 : i];
                t.FontSize = first ? 56f : 42f;
                t.Bold = first;
                t.Alignment = TextAnchor.MiddleLeft;
                t.Color = first ? Color.FromHex("#FFC93C") : Color.White;
            });
        }
    }

    /// <summary>Breaks <paramref name="text"/> at spaces (or anywhere, for a word too long) into lines of at most <paramref name="width"/>.</summary>
    public static List<string> Wrap(string text, int width)
    {
        // Greedy filling: a word joins the current line if it still fits with its space. At width
        // 5, "ab abcdefg hi" gives "ab", "abcde", "fg hi". Blank text gives an empty list. The
        // width must be at least 1, or the cutting loop would never shorten the word.
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > width)
            {
                // The pending line goes out before the long word's first slice, or the words would
                // come out in the wrong order.
                if (line.Length > 0)
                {
                    lines.Add(line);
                    line = "";
                }
                lines.Add(rest[..width]);
                rest = rest[width..];
            }
            if (line.Length == 0) line = rest;
            else if (line.Length + 1 + rest.Length <= width) line += " " + rest;
            else
            {
                lines.Add(line);
                line = rest;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
