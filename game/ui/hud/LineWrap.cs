using System.Text;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Breaks a text's lines so each fits a width: first between the " · " separated parts of a line (a part is never
/// split while it fits alone), then between words. Used when a card's report or records change or the window does.
/// </summary>
public static class LineWrap
{
    public const string Separator = " · ";

    /// <summary><paramref name="source"/> with line breaks added so no line measures wider than <paramref name="width"/>.</summary>
    public static string Wrap(string source, float width, ITextMeasurer measurer, float fontSize, bool bold)
    {
        var result = new StringBuilder(source.Length + 8);
        var lines = source.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0) result.Append('\n');
            var parts = lines[i].Split(Separator);
            var line = new StringBuilder();
            foreach (var part in parts)
            {
                var joined = line.Length == 0 ? part : line + Separator + part;
                if (line.Length == 0 || Fits(joined, width, measurer, fontSize, bold))
                {
                    line.Clear().Append(joined);
                    continue;
                }
                AppendWords(result, line.ToString(), width, measurer, fontSize, bold);
                result.Append('\n');
                line.Clear().Append(part);
            }
            AppendWords(result, line.ToString(), width, measurer, fontSize, bold);
        }
        return result.ToString();
    }

    /// <summary>A line that is still too wide on its own, broken between words.</summary>
    private static void AppendWords(StringBuilder result, string line, float width, ITextMeasurer measurer, float fontSize, bool bold)
    {
        if (Fits(line, width, measurer, fontSize, bold))
        {
            result.Append(line);
            return;
        }
        var current = "";
        foreach (var word in line.Split(' '))
        {
            var joined = current.Length == 0 ? word : current + " " + word;
            if (current.Length == 0 || Fits(joined, width, measurer, fontSize, bold))
            {
                current = joined;
                continue;
            }
            result.Append(current).Append('\n');
            current = word;
        }
        result.Append(current);
    }

    private static bool Fits(string text, float width, ITextMeasurer measurer, float fontSize, bool bold) =>
        measurer.Measure(text, fontSize, bold).X <= width;
}
