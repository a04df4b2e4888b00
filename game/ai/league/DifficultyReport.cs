using System.Globalization;
using System.Text;

namespace Ai.League;

/// <summary>
/// How the player's disk fared at a difficulty level, played by each stand-in: its share of wins, kills, place and
/// score, so that the levels are compared by measurement. The player's disk is slot 0 of every match.
/// </summary>
public static class DifficultyReport
{
    public static string Header => "difficulty  player     matches  player_win_share_pct  player_top3_share_pct  player_kills_per_match  player_mean_place  player_mean_score  bot_mean_score";

    public static string Line(DifficultyLevel level, PlayerStandIn standIn, IReadOnlyList<MatchResult> results)
    {
        var name = $"{Difficulty.NameOf(level).ToLowerInvariant(),-10}  {NameOf(standIn),-9}";
        if (results.Count == 0) return $"{name}  {0,7}";
        var places = results.Select(PlayerPlace).ToList();
        var wins = places.Count(p => p == 0);
        var top3 = places.Count(p => p < 3);
        var kills = results.Average(m => m.Ends[0].Kills);
        var score = results.Average(m => m.Ends[0].Score);
        var botScore = results.SelectMany(m => m.Ends.Skip(1)).Select(e => (double)e.Score).DefaultIfEmpty(0).Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}  {results.Count,7}  {100.0 * wins / results.Count,20:F1}  {100.0 * top3 / results.Count,21:F1}  {kills,22:F2}  {places.Average() + 1,17:F2}  {score,17:F0}  {botScore,14:F0}");
    }

    public static string Table(IReadOnlyList<(DifficultyLevel Level, PlayerStandIn StandIn, IReadOnlyList<MatchResult> Results)> leagues)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var (level, standIn, results) in leagues) text.Append(Line(level, standIn, results)).Append('\n');
        return text.ToString();
    }

    /// <summary>The stand-in's name in the table and on the command line.</summary>
    public static string NameOf(PlayerStandIn standIn) => standIn == PlayerStandIn.Keys ? "keys" : "autopilot";

    /// <summary>"on the autopilot" or "held on the keys", for the league's heading.</summary>
    public static string Describe(PlayerStandIn standIn) =>
        standIn == PlayerStandIn.Keys ? "driven on held keys in long straight runs" : "on the autopilot";

    /// <summary>The player's place on the final board, 0 for the top; a tie goes to the disk listed first, as on the scoreboard.</summary>
    public static int PlayerPlace(MatchResult match)
    {
        var player = match.Ends[0];
        var place = 0;
        for (var i = 1; i < match.Ends.Count; i++)
        {
            if (match.Ends[i].Score > player.Score) place++;
        }
        return place;
    }
}
