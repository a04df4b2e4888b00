using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ai.League;

/// <summary>
/// The league's printout: one row per match and a summary per disk slot, which the same seed reproduces byte for
/// byte, then the costs measured on this machine, which vary from run to run.
/// </summary>
public static class LeagueReport
{
    /// <summary>
    /// Keeps decimal points and signs the same under every regional setting, which the repeatable
    /// table depends on.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The matches and the play figures; identical for the same seed.</summary>
    public static string Table(IReadOnlyList<MatchResult> results, int seed, float matchSeconds,
        PlayerStandIn standIn = PlayerStandIn.Autopilot)
    {
        var text = new StringBuilder();
        Line(text, $"Bot league: {results.Count} matches of {matchSeconds:0.#} s, seed {seed}; slot 0 is the player's disk {DifficultyReport.Describe(standIn)}");
        Raw(text, "match  town        winner        each disk: name score stage kills deaths");
        foreach (var m in results)
        {
            var disks = string.Join("  |  ", m.Ends.Select(e => $"{e.Name} {e.Score} s{e.Stage} k{e.Kills} d{e.Deaths}"));
            Line(text, $"{m.Number,5}  {m.Town,-10}  {m.Winner.Name,-12}  {disks}");
        }
        foreach (var m in results)
        {
            Line(text, $"match {m.Number} positions: {m.PositionTrace.Count} samples, fingerprint {DiskPositionHash.Combine(m.PositionTrace):x16}");
        }
        // With no matches the text ends here, because the Max and Average calls below throw on an
        // empty sequence.
        if (results.Count == 0) return text.ToString();

        Raw(text, "");
        // Each state heading is right-aligned in 11 characters, the width SlotLine gives each
        // state's share, so the two must change together.
        var states = string.Concat(DiskRecord.StateNames.Select(n => $"{n + "%",11}"));
        Line(text, $"slot  stuck%  blocked%  longest_blocked_s  linger%  reversals/s{states}  cuts/min  pushes/min  kills/match  deaths/match  first_points_s  under_200%  speed%  house_pts%");
        // Slots are taken to run from 0 without gaps: SlotLine takes a maximum over its records
        // and throws if a slot has none.
        var slots = results.Max(m => m.Records.Count);
        for (var slot = 0; slot < slots; slot++)
        {
            // Each record travels with its match's length, which the per-minute rates and the
            // blocked share divide by.
            var records = results.SelectMany(m => m.Records.Where(r => r.Slot == slot).Select(r => (r, m.Seconds))).ToList();
            Raw(text, SlotLine(slot.ToString(Invariant), records));
        }
        var bots = results.SelectMany(m => m.Records.Where(r => r.Slot > 0).Select(r => (r, m.Seconds))).ToList();
        if (bots.Count > 0) Raw(text, SlotLine("bots", bots));

        Raw(text, "");
        var botRecords = bots.Select(b => b.r).ToList();
        Line(text, $"kills_per_match: {results.Average(m => m.Kills):F2}");
        Line(text, $"matches_without_kills: {results.Count(m => m.Kills == 0)}");
        var players = results.SelectMany(m => m.Records.Where(r => r.Slot == 0).Select(r => (r, m.Seconds))).ToList();
        if (players.Count > 0) Line(text, $"player_first_points_s_median: {Median(FirstPoints(players)):F2}");
        if (botRecords.Count > 0)
        {
            Line(text, $"bot_matches_under_200_pct: {UnderShare(botRecords):F2}");
            Line(text, $"bots_stuck_share_pct: {StuckShare(botRecords):F2}");
            Line(text, $"bots_first_points_s_median: {Median(FirstPoints(bots)):F2}");
            // Blocked time is divided by match time, counted once per bot, whereas the linger
            // share below divides by time alive. Three bots in a 90 s match give 270 s here.
            Line(text, $"bots_blocked_share_pct: {100.0 * bots.Sum(b => b.r.BlockedSeconds) / bots.Sum(b => b.Seconds):F2}");
            Line(text, $"bots_longest_blocked_s: {botRecords.Max(r => r.LongestBlocked):F2}");
            Line(text, $"bots_linger_share_pct: {100.0 * botRecords.Sum(r => r.LingerSeconds) / botRecords.Sum(r => r.AliveSeconds):F2}");
            // This is a rate per bot, not per match: 9 pushes by three bots in one 90 s match are
            // spread over 4.5 bot-minutes and give 2.00.
            Line(text, $"bots_pushes_per_min: {botRecords.Sum(r => r.Pushes) / (bots.Sum(b => b.Seconds) / 60.0):F2}");
        }
        return text.ToString();
    }

    /// <summary>Wall time and the bots' thinking cost: figures of this machine and this moment.</summary>
    public static string Timing(BotLeague league)
    {
        var text = new StringBuilder();
        // Sorted because Median needs ascending values and the last element is printed as the
        // maximum.
        var walls = league.Results.Select(r => r.WallSeconds).Order().ToList();
        if (walls.Count > 0)
        {
            Line(text, $"wall_s_per_match_median: {Median(walls):F3}");
            Line(text, $"wall_s_per_match_max: {walls[^1]:F3}");
            // Game seconds played per second of wall time: a 90 s match that took 0.5 s gives
            // 180.0.
            Line(text, $"speed_x_real_time: {league.Results.Sum(r => r.Seconds) / walls.Sum():F1}");
            var cpu = league.Results.Select(r => r.CpuSeconds).Order().ToList();
            Line(text, $"cpu_s_per_match_median: {Median(cpu):F3}");
        }
        var thinking = league.Thinking;
        if (thinking.Count > 0)
        {
            // The quantiles are read from histogram buckets and are approximate, while the maximum
            // below is exact.
            Line(text, $"thinking_ms_per_frame_median: {thinking.QuantileMs(0.5):F4}");
            Line(text, $"thinking_ms_per_frame_p99: {thinking.QuantileMs(0.99):F4}");
            Line(text, $"thinking_ms_per_frame_max: {thinking.MaxMs:F4}");
        }
        Line(text, $"thinking_frames: {league.ThinkingFrames}");
        Line(text, $"thinking_bytes_allocated: {league.ThinkingBytes}");
        Line(text, $"thinking_frames_allocating: {league.ThinkingFramesAllocating}");
        Line(text, $"errors_logged: {league.Errors.Count}");
        return text.ToString();
    }

    /// <summary>
    /// Sums over the whole group before dividing, so long lives weigh more than short ones: 5 s of
    /// lingering in 10 s alive plus none in 90 s gives 5 %, not the 25 % that averaging the two
    /// shares would. The list must not be empty.
    /// </summary>
    private static string SlotLine(string slot, List<(DiskRecord Record, float Seconds)> records)
    {
        var seconds = records.Sum(r => r.Seconds);
        var alive = records.Sum(r => r.Record.AliveSeconds);
        // Counts records, not distinct matches, so in the "bots" row kills and deaths are averages
        // per bot and match.
        var matches = records.Count;
        var stuck = StuckShare(records.Select(r => r.Record).ToList());
        var blocked = 100.0 * records.Sum(r => r.Record.BlockedSeconds) / seconds;
        var longest = records.Max(r => r.Record.LongestBlocked);
        // A group that was never alive reports 0 instead of dividing by zero; the other
        // alive-based figures do the same.
        var linger = alive > 0 ? 100.0 * records.Sum(r => r.Record.LingerSeconds) / alive : 0;
        var reversals = alive > 0 ? records.Sum(r => r.Record.Reversals) / alive : 0;
        var states = new StringBuilder();
        for (var i = 0; i < DiskRecord.StateNames.Length; i++)
        {
            var share = alive > 0 ? 100.0 * records.Sum(r => r.Record.StateSeconds[i]) / alive : 0;
            states.Append(string.Format(Invariant, "{0,11:F1}", share));
        }
        var cuts = records.Sum(r => r.Record.Cuts) / (seconds / 60.0);
        var pushes = records.Sum(r => r.Record.Pushes) / (seconds / 60.0);
        var kills = records.Sum(r => r.Record.Kills) / (double)matches;
        var deaths = records.Sum(r => r.Record.Deaths) / (double)matches;
        var firstPoints = Median(FirstPoints(records));
        // The limit is exclusive, so a score of exactly 200 is not counted. The headings spell out
        // 200 as text and must follow if the constant changes.
        var under = UnderShare(records.Select(r => r.Record).ToList());
        var full = records.Sum(r => r.Record.FullSpeedDistance);
        var speed = full > 0 ? 100.0 * records.Sum(r => r.Record.Travelled) / full : 0;
        var points = records.Sum(r => (double)r.Record.CutPoints);
        var housePoints = points > 0 ? 100.0 * records.Sum(r => r.Record.HousePoints) / points : 0;
        // The field widths equal the lengths of Table's headings, which keeps the columns aligned.
        // Field 6 has no width because the state block is already padded.
        return string.Format(Invariant,
            "{0,-4}  {1,6:F2}  {2,8:F2}  {3,17:F2}  {4,7:F1}  {5,11:F2}{6}  {7,8:F1}  {8,10:F1}  {9,11:F2}  {10,12:F2}  {11,14:F2}  {12,10:F1}  {13,6:F1}  {14,10:F1}",
            slot, stuck, blocked, longest, linger, reversals, states, cuts, pushes, kills, deaths, firstPoints, under, speed, housePoints);
    }

    /// <summary>Score a disk must reach in a match not to count as having had a poor one.</summary>
    public const int PoorMatchScore = 200;

    /// <summary>The share of the disks' matches that ended under <see cref="PoorMatchScore"/> points, in percent.</summary>
    private static double UnderShare(List<DiskRecord> records) =>
        records.Count == 0 ? 0 : 100.0 * records.Count(r => r.Score < PoorMatchScore) / records.Count;

    /// <summary>Stuck time (alive, grow items left, nothing scored for ten seconds and more) as a share of the time alive.</summary>
    private static double StuckShare(List<DiskRecord> records)
    {
        // Total stuck time over total time alive, not a mean of each disk's own share; 0 when no
        // time alive was recorded.
        var alive = records.Sum(r => r.AliveSeconds);
        return alive > 0 ? 100.0 * records.Sum(r => r.StuckSeconds) / alive : 0;
    }

    /// <summary>Each disk's first points after the start, sorted; a disk that never scored counts the whole match.</summary>
    private static List<double> FirstPoints(List<(DiskRecord Record, float Seconds)> records) =>
        records.Select(r => (double)(r.Record.FirstPointsSeconds ?? r.Seconds)).Order().ToList();

    /// <summary>
    /// The list must be sorted and hold at least one value, since an empty one would be indexed at
    /// -1. An even count averages the middle pair: 10, 20, 30, 90 gives 25.
    /// </summary>
    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// Taking a FormattableString delays the formatting, so the invariant culture applies to the
    /// numbers inside it. The fixed '\n' keeps the bytes equal across platforms.
    /// </summary>
    private static void Line(StringBuilder text, FormattableString line) => text.Append(line.ToString(Invariant)).Append('\n');

    /// <summary>
    /// For text that is already formatted; an interpolated string passed here would use the current
    /// culture instead.
    /// </summary>
    private static void Raw(StringBuilder text, string line) => text.Append(line).Append('\n');
}
