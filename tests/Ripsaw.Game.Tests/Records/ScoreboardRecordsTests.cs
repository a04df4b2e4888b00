/*
 * Checks the lines the scoreboard shows about records and medals. `ScoreboardRecords` turns a
 * match and its outcome into text, so the tests build both by hand and compare strings, without a
 * runtime or window. The previous bests in the outcome decide the wording, and the line breaks are
 * part of what is checked.
 */
using Records;
using Ui;

namespace Ripsaw.Game.Tests.Records;

public class ScoreboardRecordsTests
{
    /// <summary>
    /// Columns are the score, the best before it (null for no earlier match in the town) and the
    /// first line. An equal score is a match and not a new best; a lower one shows the gap, as in
    /// 4,200 - 3,000 = 1,200.
    /// </summary>
    public static TheoryData<int, int?, string> Scores => new()
    {
        { 900, null, "NEW BEST! 900 · your first match in Summer Town" },
        { 5100, 4200, "NEW BEST! 5,100 in Summer Town (was 4,200)" },
        { 4200, 4200, "You matched your best in Summer Town: 4,200" },
        { 3000, 4200, "Best in Summer Town 4,200 · 1,200 short of it" },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_match_is_set_against_the_best_in_its_town(int score, int? best, string expected)
    {
        var match = new MatchSummary { Town = "Summer Town", Score = score, BestStage = 3, Kills = 2 };
        var text = ScoreboardRecords.DescribeBests(match, new MatchOutcome { PreviousBest = best, PreviousBestStage = 3, PreviousMostKills = 1 });
        // `BestStage` 3 counts from zero and is shown as stage 4, which beats the stored 3.
        Assert.Equal(expected + "\nStage 4 (new best, was 3) · Kills 2 (new best, was 1)", text);
        // No earlier best makes any score a new one; otherwise it must be strictly higher, so 4200
        // against 4200 is false.
        Assert.Equal(best is not { } b || score > b, ScoreboardRecords.IsNewBest(match, new MatchOutcome { PreviousBest = best }));
    }

    [Fact]
    public void A_daily_match_adds_its_day_and_medals_are_named_in_two_lines_at_most()
    {
        var match = new MatchSummary { Town = "Summer Town", Score = 800, DailyDate = new DateOnly(2026, 12, 24) };
        // 800 is below the day's 1000, so that best is shown; against 700 below, the same match is
        // the day's new best.
        Assert.EndsWith("\nDaily 24 Dec 2026: best of the day 1,000",
            ScoreboardRecords.DescribeBests(match, new MatchOutcome { PreviousBest = 2000, PreviousDailyBest = 1000 }));
        Assert.EndsWith("\nDaily 24 Dec 2026: new best of the day",
            ScoreboardRecords.DescribeBests(match, new MatchOutcome { PreviousBest = 2000, PreviousDailyBest = 700 }));

        // One medal has room for its condition, two are only named. Of five, three are named and
        // the remaining two counted, which keeps the text to two lines.
        Assert.Equal("MEDAL First Bite: Eat another saw.", ScoreboardRecords.DescribeMedals(Medals.All.Take(1).ToList()));
        Assert.Equal("MEDALS First Bite · Hat Trick", ScoreboardRecords.DescribeMedals(Medals.All.Take(2).ToList()));
        Assert.Equal("MEDALS First Bite · Hat Trick\nFeeding Frenzy · and 2 more in Records",
            ScoreboardRecords.DescribeMedals(Medals.All.Take(5).ToList()));
        Assert.Equal("", ScoreboardRecords.DescribeMedals([]));
    }
}
