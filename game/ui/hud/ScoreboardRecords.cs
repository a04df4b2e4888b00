using System.Globalization;
using System.Text;
using Records;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The scoreboard's records block: takes the finished match into the player's profile once, then shows it against
/// the personal best (a new best stands out), the daily match's best on a daily day, and any medal just earned.
/// Only the towns' matches count: the debug sandbox is no match.
/// </summary>
public sealed class ScoreboardRecords : Component
{
    /// <summary>Medals listed by name; more than this are summed up in one line.</summary>
    public const int MedalsListed = 3;

    public Text BestText = null!;
    public Text MedalText = null!;

    private bool _recorded;

    /// <summary>The outcome shown, once the match has been recorded.</summary>
    public MatchOutcome? Outcome { get; private set; }

    public MatchSummary? Summary { get; private set; }

    /// <summary>Records the match (the first time only) and fills the texts; <paramref name="place"/> 0 is the top.</summary>
    public void Show(Disk player, int place, int disks, MatchReport report)
    {
        var town = Runtime.Scenes.ActiveScene.Name;
        // A replayed match was counted when it was played.
        if (!Medals.Towns.Contains(town) || Replays.MatchReplay.Of(Runtime).IsPlayingBack)
        {
            BestText.Value = "";
            MedalText.Value = "";
            return;
        }
        if (!_recorded)
        {
            _recorded = true;
            var cuts = new int[PlayerProfile.CutKinds.Length];
            for (var i = 0; i < cuts.Length && i < MatchReport.Kinds.Length; i++) cuts[i] = report.CutCount(i);
            Summary = new MatchSummary
            {
                Town = town,
                Score = player.Score,
                Place = place,
                Disks = disks,
                Kills = player.Kills,
                Deaths = report.Deaths,
                BestStage = Math.Max(report.BestStage, player.CurrentStageIndex),
                TopStage = player.GrowStages.Length - 1,
                Cuts = cuts,
                Seconds = report.Seconds,
                Difficulty = Difficulty.OfMatch(Runtime),
                DailyDate = DailyMatch.Of(Runtime).Date,
            };
            Outcome = ProfileStore.Of(Runtime).Record(Summary);
        }
        BestText.Value = DescribeBests(Summary!, Outcome!);
        BestText.Color = IsNewBest(Summary!, Outcome!) ? UiTheme.Sun : UiTheme.Light;
        MedalText.Value = DescribeMedals(Outcome!.NewMedals);
    }

    public static bool IsNewBest(MatchSummary match, MatchOutcome outcome) =>
        outcome.PreviousBest is not { } best || match.Score > best;

    /// <summary>
    /// The match against the bests before it: the score in this town, the stage and the kills, and on a daily
    /// match the day's best.
    /// </summary>
    public static string DescribeBests(MatchSummary match, MatchOutcome outcome)
    {
        var b = new StringBuilder();
        if (outcome.PreviousBest is not { } best) b.Append(Inv($"NEW BEST! {match.Score:N0} · your first match in {match.Town}"));
        else if (match.Score > best) b.Append(Inv($"NEW BEST! {match.Score:N0} in {match.Town} (was {best:N0})"));
        else if (match.Score == best) b.Append(Inv($"You matched your best in {match.Town}: {best:N0}"));
        else b.Append(Inv($"Best in {match.Town} {best:N0} · {best - match.Score:N0} short of it"));
        b.Append('\n');
        b.Append(Compare("Stage", match.BestStage + 1, outcome.PreviousBestStage)).Append(" · ")
            .Append(Compare("Kills", match.Kills, outcome.PreviousMostKills));
        if (match.DailyDate is { } day)
        {
            b.Append('\n').Append("Daily ").Append(DailyMatch.Describe(day)).Append(": ");
            if (outcome.PreviousDailyBest is not { } dailyBest || match.Score > dailyBest) b.Append("new best of the day");
            else b.Append(Inv($"best of the day {dailyBest:N0}"));
        }
        return b.ToString();
    }

    /// <summary>
    /// At most two lines: one medal with its condition, or the medals' names two to a line and how many more
    /// there are (the Records window lists every condition).
    /// </summary>
    public static string DescribeMedals(IReadOnlyList<Medal> medals)
    {
        if (medals.Count == 0) return "";
        if (medals.Count == 1) return "MEDAL " + medals[0].Title + ": " + medals[0].Condition;
        var b = new StringBuilder("MEDALS ");
        var shown = Math.Min(medals.Count, MedalsListed);
        for (var i = 0; i < shown; i++)
        {
            if (i == 2) b.Append('\n');
            else if (i > 0) b.Append(" · ");
            b.Append(medals[i].Title);
        }
        if (medals.Count > shown) b.Append(Inv($" · and {medals.Count - shown} more in Records"));
        return b.ToString();
    }

    private static string Compare(string what, int now, int best) =>
        best == 0 || now <= best ? Inv($"{what} {now} (best {Math.Max(best, now)})") : Inv($"{what} {now} (new best, was {best})");

    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
