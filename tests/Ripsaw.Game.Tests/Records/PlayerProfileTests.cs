/*
 * Checks how a player's lifetime profile takes in finished matches: bests, saturating counts,
 * daily bests and medals. The tests build a `MatchSummary` with the `Match` helper, pass it to
 * `PlayerProfile.Add` and look at both the changed profile and the returned outcome. The outcome
 * holds the values from before the match, so the order of the `Add` calls matters in these tests.
 * Everything happens in memory, with no runtime or file.
 */
using Records;

namespace Ripsaw.Game.Tests.Records;

public class PlayerProfileTests
{
    /// <summary>
    /// The defaults describe a dull match that earns no medal, so a test names only what it is
    /// about. `Place` counts from zero: 0 is a win and 2 is still on the podium. `stage` also
    /// counts from zero, while the profile stores it plus one.
    /// </summary>
    private static MatchSummary Match(int score = 100, string town = "Summer Town", int place = 5, int kills = 0, int deaths = 1,
        int stage = 1, int[]? cuts = null, DifficultyLevel difficulty = DifficultyLevel.Normal, DateOnly? daily = null) => new()
        {
            Town = town,
            Score = score,
            Place = place,
            Disks = 10,
            Kills = kills,
            Deaths = deaths,
            BestStage = stage,
            TopStage = 5,
            Cuts = cuts ?? [10, 0, 0, 0],
            Seconds = 90f,
            Difficulty = difficulty,
            DailyDate = daily,
        };

    [Fact]
    public void A_match_is_compared_with_the_bests_before_it_and_only_a_better_one_replaces_them()
    {
        var p = new PlayerProfile();
        var first = p.Add(Match(score: 900, kills: 2, stage: 3));
        Assert.Null(first.PreviousBest);
        var second = p.Add(Match(score: 400, kills: 4, stage: 1));
        Assert.Equal(900, second.PreviousBest);
        // Stage index 3 of the first match is kept as stage 4. The previous kills are 2, although
        // this match has just raised the record to 4.
        Assert.Equal((4, 2), (second.PreviousBestStage, second.PreviousMostKills));
        Assert.Equal(900, p.BestScoreIn("Summer Town"));
        Assert.Equal((4, 4), (p.BestStage, p.MostKillsInMatch));
        p.Add(Match(score: 1000));
        Assert.Equal(1000, p.BestScoreIn("Summer Town"));
        Assert.Null(p.BestScoreIn("Autumn Town"));
    }

    [Fact]
    public void Counts_stop_at_the_largest_integer_instead_of_turning_negative()
    {
        // One more match and five more kills would both pass `int.MaxValue`; plain addition would
        // wrap to negative numbers.
        var p = new PlayerProfile { Matches = int.MaxValue, Kills = int.MaxValue - 1 };
        p.Add(Match(kills: 5));
        Assert.Equal((int.MaxValue, int.MaxValue), (p.Matches, p.Kills));
    }

    [Fact]
    public void The_daily_best_is_kept_per_day()
    {
        var p = new PlayerProfile();
        var today = new DateOnly(2026, 12, 24);
        p.Add(Match(score: 700, daily: today));
        var again = p.Add(Match(score: 500, daily: today));
        p.Add(Match(score: 300, daily: today.AddDays(1)));
        // The second match of the day sees 700 as the best before it, and its own 500 does not
        // replace that. The 300 of the next day is filed under its own date, so it neither
        // competes with the 700 nor changes it.
        Assert.Equal(700, again.PreviousDailyBest);
        Assert.Equal(700, p.DailyBestOn(today));
        Assert.Equal(300, p.DailyBestOn(today.AddDays(1)));
    }

    /// <summary>
    /// Columns are a town won earlier (empty for none), the match, and the expected medal ids in
    /// the order the outcome lists them. Thresholds are cumulative: six kills in a first match also
    /// bring the medals for one and three.
    /// </summary>
    public static TheoryData<string, MatchSummary, string> MedalCases => new()
    {
        { "", Match(), "" },
        { "", Match(kills: 3), "first-kill three-kills" },
        { "", Match(kills: 6), "first-kill three-kills six-kills" },
        { "", Match(place: 2), "podium" },
        { "", Match(place: 0, deaths: 1), "podium first-win" },
        { "", Match(place: 0, deaths: 0, difficulty: DifficultyLevel.Hard), "podium first-win flawless hard-win" },
        { "Summer Town", Match(place: 0, town: "Autumn Town"), "podium first-win every-town" },
        { "", Match(stage: 5), "top-stage" },
        { "", Match(cuts: [0, 25, 0, 1]), "big-house lumberjack" },
        { "", Match(score: 6000), "high-score" },
        { "", Match(daily: new DateOnly(2026, 12, 24)), "daily" },
    };

    [Theory]
    [MemberData(nameof(MedalCases))]
    public void A_match_earns_exactly_the_medals_whose_conditions_it_meets(string townWonBefore, MatchSummary match, string expected)
    {
        var p = new PlayerProfile();
        // Only the set of towns is filled, not the win count, which is why the Autumn Town case
        // still earns "first-win" beside "every-town".
        if (townWonBefore.Length > 0) p.TownsWon.Add(townWonBefore);
        var outcome = p.Add(match);
        Assert.Equal(expected, string.Join(' ', outcome.NewMedals.Select(m => m.Id)));
        // A medal is earned once: the same match again brings none of those back.
        Assert.DoesNotContain(p.Add(match).NewMedals, m => expected.Split(' ').Contains(m.Id));
    }

    [Fact]
    public void Lifetime_medals_come_with_the_match_that_reaches_the_count()
    {
        // The first match brings the count to one below the "regular" limit and adds no kills. The
        // second reaches both limits exactly, so the medals must come at the count itself and not
        // one past it.
        var p = new PlayerProfile { Matches = Medals.MatchesForRegular - 2, Kills = Medals.KillsForCollector - 1 };
        Assert.DoesNotContain(p.Add(Match()).NewMedals, m => m.Id == "regular");
        var outcome = p.Add(Match(kills: 1));
        Assert.Contains(outcome.NewMedals, m => m.Id == "regular");
        Assert.Contains(outcome.NewMedals, m => m.Id == "collector");
    }

    [Fact]
    public void Every_medal_has_its_own_id_a_name_and_a_condition_to_read()
    {
        Assert.True(Medals.All.Count >= 12);
        // Ids are what the profile stores as earned, so two medals sharing one could not be told
        // apart.
        Assert.Equal(Medals.All.Count, Medals.All.Select(m => m.Id).Distinct().Count());
        Assert.All(Medals.All, m => Assert.True(m.Title.Length > 0 && m.Condition.EndsWith('.')));
    }
}
