/*
 * Plays short bot matches with a seeded league and checks that equal seeds give the same report
 * text and that every disk takes part. Play runs two matches and returns the table along with the
 * league, which stays open because the test still reads its results and thinking figures.
 */
using Ai.League;

namespace Ripsaw.Game.Tests.Bots;

public class BotLeagueTests
{
    /// <summary>
    /// The caller owns the returned league and has to dispose it.
    /// </summary>
    private static (string Table, BotLeague League) Play(int seed)
    {
        var league = new BotLeague(seed, matchSeconds: 6f);
        league.PlayMatch();
        league.PlayMatch();
        return (LeagueReport.Table(league.Results, league.Seed, league.MatchLength), league);
    }

    [Fact]
    public void A_seeded_league_plays_the_same_matches_twice_and_the_bots_play()
    {
        var (first, a) = Play(31);
        var (second, b) = Play(31);
        using (a)
        using (b)
        {
            Assert.Equal(first, second);
            Assert.Empty(a.Errors);
            Assert.Equal(2, a.Results.Count);
            // A disk that never scored has a null first time; null compares as false with any
            // limit, so it fails the check on early points as well.
            foreach (var match in a.Results)
            {
                Assert.InRange(match.Seconds, 6f, 6.1f);
                Assert.True(match.Records.Count >= 2, "the player and at least one bot");
                // Every disk, the autopilot's included, moved about and thought through its states.
                Assert.All(match.Records, r => Assert.True(r.StateSeconds.Sum() > 5f, $"{r.Name} spent {r.StateSeconds.Sum()} s in states"));
                Assert.All(match.Records, r => Assert.True(r.Travelled > 2f, $"{r.Name} went {r.Travelled} units"));
                // Wherever a disk starts, something it can cut is near enough to pay within the first seconds.
                Assert.All(match.Records, r => Assert.True(r.FirstPointsSeconds < 4f, $"{r.Name} first scored after {r.FirstPointsSeconds?.ToString() ?? "never"} s"));
            }
            foreach (var figure in new[] { "kills_per_match", "matches_without_kills", "player_first_points_s_median", "bot_matches_under_200_pct", "bots_stuck_share_pct" })
            {
                // The figure must stand on a line of its own as a plain number: a missing one, a
                // negative one or NaN does not match.
                Assert.Matches($"\\n{figure}: [0-9]+(\\.[0-9]+)?\\n", first);
            }
            Assert.Contains("Player", first);
            Assert.Equal(a.ThinkingFrames, a.Thinking.Count);
            Assert.True(a.ThinkingFrames > 500);
        }
    }
}
