using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class LeaderBoardTests
{
    /// <summary>Bots far enough apart that nothing touches; the scores are given straight to the disks.</summary>
    private static Vector3[] Bots(int n) => Enumerable.Range(0, n).Select(i => new Vector3(20f + 12f * i, 0f, 30f)).ToArray();

    /// <summary>Sets scores (player first, then the bots in order) and waits for the next board refresh.</summary>
    private static void Scores(MatchFixture m, params int[] scores)
    {
        var disks = new[] { m.Player }.Concat(m.Bots).ToArray();
        for (var i = 0; i < scores.Length; i++)
        {
            var add = scores[i] - disks[i].Score;
            if (add > 0) AddPoints(disks[i], add);
        }
        m.StepSeconds(0.5f);
    }

    /// <summary>Points without growing: the disk's stages are kept out of reach while they are added.</summary>
    private static void AddPoints(Disk disk, int points)
    {
        var stages = disk.GrowStages;
        disk.GrowStages = [stages[0]];
        disk.AddSize(points);
        disk.GrowStages = stages;
    }

    /// <summary>
    /// Projects the crown as drawn: it stands just above the leader's name (and the star's room), centred on it,
    /// no taller than a few percent of the screen. Returns its height in pixels.
    /// </summary>
    private static float AssertOverName(MatchFixture m, LeaderCrown crown, Disk leader, float starRoom)
    {
        Assert.True(crown.Crown.ActiveSelf);
        var camera = Camera.Main!;
        var screen = Screen.Of(camera.Runtime);
        var t = crown.Crown.Transform;
        var bottom = camera.WorldToScreenPoint(t.Position);
        var top = camera.WorldToScreenPoint(t.Position + t.Up * (LeaderCrown.MeshHeight * t.LocalScale.Y));
        var name = camera.WorldToScreenPoint(leader.Transform.Position + leader.NameText.Offset);
        var height = top.Y - bottom.Y;
        Assert.InRange(height, 10f, 0.05f * screen.Height);
        Assert.InRange(bottom.X - name.X, -2f, 2f);
        var gap = bottom.Y - name.Y - starRoom * CanvasScale.ForScreen(camera.Runtime);
        Assert.InRange(gap, 2f, 0.05f * screen.Height);
        return height;
    }

    public static TheoryData<int[], string[]> Boards => new()
    {
        // The player on top: three rows, the fourth hidden.
        { [500, 300, 200, 100, 50], ["1 - 500pts Player", "2 - 300pts {1}", "3 - 200pts {2}"] },
        // The player fifth: the fourth row shows its true rank.
        { [10, 300, 200, 100, 50], ["1 - 300pts {1}", "2 - 200pts {2}", "3 - 100pts {3}", "5 - 10pts Player"] },
        // The player fourth is simply the fourth row.
        { [60, 300, 200, 100, 50], ["1 - 300pts {1}", "2 - 200pts {2}", "3 - 100pts {3}", "4 - 60pts Player"] },
        // Equal scores keep the registry order: the player was registered first.
        { [100, 100, 100, 0, 0], ["1 - 100pts Player", "2 - 100pts {1}", "3 - 100pts {2}"] },
        { [0, 100, 100, 100, 100], ["1 - 100pts {1}", "2 - 100pts {2}", "3 - 100pts {3}", "5 - 0pts Player"] },
    };

    [Fact]
    public void A_crown_floats_over_the_leader_once_someone_has_scored_and_moves_to_a_new_leader()
    {
        using var m = new MatchFixture(Bots(3));
        m.Step(2);
        var crown = m.Hud.Crown!;
        Assert.False(crown.Crown.ActiveSelf, "nobody has scored yet");

        Scores(m, 0, 40, 300, 10);
        Assert.Same(m.Bots[1], crown.Leader);
        Assert.True(crown.Crown.ActiveSelf);
        AssertOverName(m, crown, m.Bots[1], starRoom: 0f);

        Scores(m, 500, 40, 300, 10);
        Assert.Same(m.Player, crown.Leader);
        var small = AssertOverName(m, crown, m.Player, starRoom: m.Player.NameText.ClearAbove);

        // A leader at the last stage, the camera zoomed far out: the crown keeps its size on screen.
        m.Player.AddSize(60000);
        m.StepSeconds(4f);
        Assert.True(m.Player.Size > 2f, $"size {m.Player.Size}");
        var big = AssertOverName(m, crown, m.Player, starRoom: m.Player.NameText.ClearAbove);
        Assert.InRange(big, small * 0.9f, small * 1.1f);

        m.Player.Death();
        m.Step(1);
        Assert.False(crown.Crown.ActiveSelf, "a dead leader wears no crown");
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_board_shows_the_top_three_and_the_player_in_its_own_colour(int[] scores, string[] expected)
    {
        using var m = new MatchFixture(Bots(4));
        Scores(m, scores);
        var names = new[] { m.Player }.Concat(m.Bots).Select(d => d.Name).ToArray();
        Assert.Equal(expected.Select(e => string.Format(e, names)).ToArray(), m.BoardRows());

        foreach (var row in m.Hud.InGameScoreItems.Where(r => r.SceneObject.ActiveSelf))
        {
            var isPlayerRow = row.ScoreText.Value.EndsWith(" Player", StringComparison.Ordinal);
            var disk = isPlayerRow ? m.Player : m.Bots.First(b => row.ScoreText.Value.EndsWith(" " + b.Name, StringComparison.Ordinal));
            Assert.Equal(isPlayerRow ? disk.Color : disk.Color.WithAlpha(InGameScoreItem.RivalOpacity), row.Background.Color);
            Assert.Equal(isPlayerRow, row.PlayerMark!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, new[] { "1 - 0pts Player" })]
    [InlineData(1, new[] { "1 - 40pts {1}", "2 - 0pts Player" })]
    [InlineData(2, new[] { "1 - 40pts {1}", "2 - 30pts {2}", "3 - 0pts Player" })]
    public void With_fewer_than_four_disks_the_board_fills_what_rows_it_can(int bots, string[] expected)
    {
        using var m = new MatchFixture(Bots(bots));
        Scores(m, new[] { 0, 40, 30 }.Take(bots + 1).ToArray());
        var names = new[] { m.Player }.Concat(m.Bots).Select(d => d.Name).ToArray();
        Assert.Equal(expected.Select(e => string.Format(e, names)).ToArray(), m.BoardRows());
    }

    [Fact]
    public void The_board_refreshes_twice_a_second_and_rebuilds_a_row_only_when_it_changed()
    {
        using var m = new MatchFixture(Bots(3));
        m.StepSeconds(0.6f);
        var top = m.Hud.InGameScoreItems[0].ScoreText;
        var shown = top.Value;
        var version = top.Version;

        m.StepSeconds(2f);
        Assert.Same(shown, top.Value);
        Assert.Equal(version, top.Version);

        AddPoints(m.Player, 70);
        m.Step(1);
        Assert.Equal("1 - 0pts Player", top.Value);
        m.StepSeconds(0.5f);
        Assert.Equal("1 - 70pts Player", top.Value);
    }
}
