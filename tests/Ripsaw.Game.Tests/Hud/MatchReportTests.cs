using System.Numerics;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class MatchReportTests
{
    [Fact]
    public void The_report_tells_the_cuts_by_kind_the_time_in_each_stage_and_the_time_on_top()
    {
        using var m = new MatchFixture(new Vector3(30f, 0f, 30f), new Vector3(-30f, 0f, 30f));
        var report = m.Scoreboard.Report!;
        // No score yet: the player is first on the board only by registry order, which does not count as leading.
        m.StepSeconds(4f);
        Assert.Equal(0f, report.SecondsOnTop);

        // Cuts that keep the disk in its first stage.
        var stages = m.Player.GrowStages;
        m.Player.GrowStages = [stages[0]];
        m.Player.AddSize(10);
        m.Player.AddSize(10);
        m.Player.AddSize(50);
        m.Player.GrowStages = stages;
        m.StepSeconds(6f);
        m.Bots[0].AddSize(1000);
        m.Player.AddSize(m.Player.GrowStages[1].Points);
        Assert.Equal(1, m.Player.CurrentStageIndex);
        m.StepSeconds(5f);

        Assert.InRange(report.SecondsOnTop, 5.9f, 6.1f);
        Assert.InRange(report.StageSeconds[0], 9.9f, 10.1f);
        Assert.InRange(report.StageSeconds[1], 4.9f, 5.1f);
        m.Ui.Open(WindowType.Scoreboard);
        var lines = m.Scoreboard.ReportText!.Value.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Cut 2 props · 1 tree", lines[0], StringComparison.Ordinal);
        Assert.Equal("Stage time 1: 0:10 · 2: 0:05", lines[1]);
        Assert.Equal("Top of the board 0:06 · Kills 0", lines[2]);

        // After the scoreboard opened, nothing more is counted.
        m.Ui.Open(WindowType.InGame);
        m.StepSeconds(2f);
        Assert.InRange(report.StageSeconds[1], 4.9f, 5.1f);
    }
}
