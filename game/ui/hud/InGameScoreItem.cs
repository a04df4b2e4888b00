using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// One row of the live leader board: a pill in the disk's colour with "rank - points name". The row rebuilds its
/// text only when what it shows has changed, so a board refresh with nothing new builds no string.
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
            ScoreText.Value = string.Format("{0} - {1}pts {2}", rank, disk.Score, disk.Name);
            ContentSizeFitter.ForceRebuild(SceneObject.GetComponent<RectTransform>()!);
        }
        Background.Color = isPlayer ? disk.Color : disk.Color.WithAlpha(RivalOpacity);
        ScoreText.Color = TextOn(disk.Color);
        PlayerMark?.SetActive(isPlayer);
    }

    /// <summary>Dark text on a light pill, light text on a dark one.</summary>
    private static Color TextOn(Color c) =>
        0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.62f ? new Color(0.1f, 0.08f, 0.05f) : Color.White;
}
