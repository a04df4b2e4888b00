/*
 * Holds the recorded and the replayed result of a match side by side, decides whether they agree
 * and formats them as text for the console.
 */
using System.Globalization;
using System.Text;

namespace Replays;

/// <summary>What playing a replay came to, beside what was recorded with it.</summary>
public sealed record ReplayOutcome(
    ulong RecordedFingerprint,
    ulong ReplayFingerprint,
    IReadOnlyList<string> RecordedScoreboard,
    IReadOnlyList<string> ReplayScoreboard,
    string? Problem)
{
    /// <summary>
    /// A replay with a problem never matches, even with equal fingerprints; rows must agree in
    /// order as well as in text.
    /// </summary>
    public bool Matches => Problem is null && RecordedFingerprint == ReplayFingerprint &&
                           RecordedScoreboard.SequenceEqual(ReplayScoreboard);

    /// <summary>The scoreboard, then the two fingerprints, one "name: value" line each.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        for (var i = 0; i < ReplayScoreboard.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i + 1}. {ReplayScoreboard[i]}\n");
        }
        // Padded to 16 hex digits, so 255 prints as 00000000000000ff.
        text.Append(CultureInfo.InvariantCulture, $"recorded_fingerprint: {RecordedFingerprint:x16}\n");
        text.Append(CultureInfo.InvariantCulture, $"replay_fingerprint: {ReplayFingerprint:x16}");
        // The text so far ends without a line break, so this optional line brings its own.
        if (!RecordedScoreboard.SequenceEqual(ReplayScoreboard))
        {
            text.Append("\nrecorded scoreboard: ").Append(string.Join(" | ", RecordedScoreboard));
        }
        return text.ToString();
    }
}
