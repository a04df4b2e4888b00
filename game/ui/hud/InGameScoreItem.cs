using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// One row of the live leader board: a pill in the disk's colour with "rank - points name". The row rebuilds its
/// text only when what it shows has changed, and builds it without a string.
/// </summary>
public sealed class InGameScoreItem : Component
{
    public const float RivalOpacity = 0.6f;

    public Image Background = null!;
    public Text ScoreText = null!;

    /// <summary>The star beside the player's own row.</summary>
    public SceneObject? PlayerMark;

    private int _rank = -1;
    private int _score = -1;
    private string? _name;

    /// <summary>Shows one disk at one rank; the player's row in the disk's full colour with its star, the others lighter.</summary>
    public void Show(int rank, Disk disk, bool isPlayer)
    {
        if (rank != _rank || disk.Score != _score || !ReferenceEquals(disk.Name, _name))
        {
            _rank = rank;
            _score = disk.Score;
            _name = disk.Name;
            // Formatted on the stack into the text's own characters: a score change makes no string.
            Span<char> row = stackalloc char[64 + disk.Name.Length];
            row.TryWrite($"{rank} - {disk.Score}pts {disk.Name}", out var written);
            ScoreText.SetChars(row[..written]);
            ContentSizeFitter.ForceRebuild(SceneObject.GetComponent<RectTransform>()!);
        }
        Background.Color = isPlayer ? disk.Color : disk.Color.WithAlpha(RivalOpacity);
        ScoreText.Color = TextOn(isPlayer ? disk.Color : Blend(disk.Color, UiTheme.Paper, RivalOpacity));
        PlayerMark?.SetActive(isPlayer);
    }

    private static Color Blend(Color over, Color under, float opacity) =>
        new(under.R + (over.R - under.R) * opacity, under.G + (over.G - under.G) * opacity, under.B + (over.B - under.B) * opacity);

    /// <summary>Ink on a light pill, white on a dark one (whichever differs more in lightness).</summary>
    public static Color TextOn(Color c) =>
        0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B > 0.36f ? UiTheme.Ink : Color.White;
}
