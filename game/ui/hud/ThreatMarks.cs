using Misc;
using Ripsaw.Engine;

namespace Ui;

/// <summary>
/// The small mark beside a rival's name: a dark red triangle up for a disk that can eat the player, a white dot
/// for one of the same size (they bounce apart), a pale green triangle down for prey. Shape and lightness tell
/// them apart without their hues, for players who do not see red and green apart. The disk's own colour stays on its
/// name; the mark adds only the threat.
/// </summary>
public static class ThreatMarks
{
    public const string DangerGlyph = "▲";
    public const string EvenGlyph = "●";
    public const string PreyGlyph = "▼";

    /// <summary>The glyphs the marks need from the font.</summary>
    public const string Glyphs = DangerGlyph + EvenGlyph + PreyGlyph;

    /// <summary>The bigger disk eats the smaller; disks of about the same size push each other away.</summary>
    public static ThreatLevel Of(Disk rival, Disk player)
    {
        if (FloatCompare.Approximately(rival.Size, player.Size)) return ThreatLevel.Even;
        return rival.Size > player.Size ? ThreatLevel.Danger : ThreatLevel.Prey;
    }

    public static string Glyph(ThreatLevel level) => level switch
    {
        ThreatLevel.Danger => DangerGlyph,
        ThreatLevel.Even => EvenGlyph,
        _ => PreyGlyph,
    };

    /// <summary>Dark red for danger, pale green for prey: they differ in lightness too, not only in hue.</summary>
    public static readonly Color DangerColor = Color.FromHex("#C21A12");

    public static readonly Color PreyColor = Color.FromHex("#CFF7BF");

    public static Color ColorOf(ThreatLevel level) => level switch
    {
        ThreatLevel.Danger => DangerColor,
        ThreatLevel.Even => UiTheme.Paper,
        _ => PreyColor,
    };
}
