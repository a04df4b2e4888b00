/*
 * Checks the HUD's short-lived popups: rising points texts, the size title and the kill title. The
 * tests cause them through the player's disk, by adding size, killing it or feeding saw contacts,
 * then step frames and see which scene objects are active. Points texts are pooled, so PointsTexts
 * also returns the inactive ones and callers filter on ActiveSelf when they mean those on screen.
 * Gains that reach a growth stage show the size title instead, so points tests must stay below the
 * next stage.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class PopupTests
{
    private static readonly Vector3[] OneBot = [new(30f, 0f, 30f)];

    /// <summary>
    /// Passing true includes inactive children, without which texts waiting in the pool would be
    /// missed. The name prefix leaves out other HUD objects that carry a RiseAndFade.
    /// </summary>
    private static List<Text> PointsTexts(MatchFixture m) =>
        m.Hud.SceneObject.GetComponentsInChildren<RiseAndFade>(true)
            .Where(r => r.SceneObject.Name.StartsWith("Points Text", StringComparison.Ordinal))
            .Select(r => r.SceneObject.GetComponent<Text>()!)
            .ToList();

    [Fact]
    public void Every_score_gain_rises_as_points_text_that_goes_back_to_the_pool_and_is_used_again()
    {
        using var m = new MatchFixture(OneBot);
        m.Player.AddSize(10);
        m.Step(1);
        var shown = PointsTexts(m).Where(t => t.SceneObject.ActiveSelf).ToList();
        var text = Assert.Single(shown);
        Assert.Equal("+10", text.Value);
        var motion = text.GetComponent<RiseAndFade>()!;
        Assert.True(text.RectTransform.AnchoredPosition.Y < motion.EndPosition.Y);

        m.StepSeconds(0.5f);
        Assert.InRange(text.Color.A, 0.01f, 0.99f);
        m.StepSeconds(0.3f);
        Assert.False(text.SceneObject.ActiveSelf);

        m.Player.AddSize(10);
        m.Player.AddSize(10);
        m.Step(1);
        var texts = PointsTexts(m);
        // Counts inactive texts too: two gains need two texts, and a total of two means the
        // finished one was reused and only one was added.
        Assert.Equal(2, texts.Count);
        Assert.Contains(text, texts);
        // The reused text had faded out, so its alpha must be restored; the 0.2 tolerance allows
        // for the fade of the frame just stepped.
        Assert.All(texts, t => Assert.Equal(1f, t.Color.A, 0.2f));
    }

    [Fact]
    public void Quick_gains_rise_side_by_side_and_a_fourth_takes_the_place_of_the_oldest()
    {
        using var m = new MatchFixture(OneBot);
        m.Player.AddSize(10);
        m.Step(1);
        m.Player.AddSize(20);
        m.Step(1);
        m.Player.AddSize(5);
        m.Step(1);
        var shown = PointsTexts(m).Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, shown.Count);
        var ends = shown.Select(t => t.GetComponent<RiseAndFade>()!.EndPosition.X).ToList();
        Assert.Equal(3, ends.Distinct().Count());
        // Lanes are wider than the widest points text, so no two overlap while they rise.
        foreach (var a in ends)
        {
            foreach (var b in ends.Where(b => b != a)) Assert.True(MathF.Abs(a - b) >= shown[0].RectTransform.Size.X);
        }

        m.Player.AddSize(15);
        m.Step(1);
        shown = PointsTexts(m).Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, shown.Count);
        // +10, the oldest, is gone. Both sides are sorted because the order of the texts in the
        // hierarchy need not follow the order of the gains.
        Assert.Equal(new[] { "+15", "+20", "+5" }.Order(StringComparer.Ordinal), shown.Select(t => t.Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Reaching_a_stage_shows_the_size_title_and_no_points_text()
    {
        using var m = new MatchFixture(OneBot);
        var title = m.Hud.SizeUpPanel.SceneObject;
        // From a score of zero, this adds exactly the points at which stage 1 begins.
        m.Player.AddSize(m.Player.GrowStages[1].Points);
        m.Step(1);
        Assert.Equal(1, m.Player.CurrentStageIndex);
        Assert.DoesNotContain(PointsTexts(m), t => t.SceneObject.ActiveSelf);
        Assert.True(title.ActiveSelf);
        m.StepSeconds(0.8f);
        Assert.False(title.ActiveSelf);
    }

    [Fact]
    public void The_size_title_plays_again_when_the_dead_player_comes_back()
    {
        using var m = new MatchFixture(OneBot);
        m.Player.Death();
        m.StepSeconds(1.1f);
        Assert.True(m.IsOpen(WindowType.Death));
        m.Window<DeathWindow>(WindowType.Death).RespawnButton.Click();
        // No frame is stepped after the click, so the respawn and the title must both happen
        // within it.
        Assert.True(m.Player.IsAlive);
        Assert.True(m.Hud.SizeUpPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_kill_shows_its_title_a_real_second_later_even_in_slow_motion_unless_the_player_is_being_eaten()
    {
        using var m = new MatchFixture(new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f));
        var killTitle = m.Hud.KillPanel.SceneObject;
        var feed = new SceneObject("Feed").AddComponent<PhysicsStepFeed>();
        var (prey, eater) = (m.Bots[0], m.Bots[1]);
        m.Player.Size = 2f;
        // The contact is repeated on each physics step of the next frame, then switched off once
        // the larger player has begun eating the prey.
        feed.EachStep = () => ContactFeed.Trigger(m.Player, Saw(prey));
        m.Step(1);
        feed.EachStep = null;
        Assert.True(prey.IsBeingEaten());
        m.Runtime.Time.Scale = 0.35f;
        // StepSeconds counts unscaled time: 0.9 s is too early and 1.1 s is enough, though at
        // scale 0.35 only about 0.39 game seconds have passed by then.
        m.StepSeconds(0.9f);
        Assert.False(killTitle.ActiveSelf);
        m.StepSeconds(0.2f);
        Assert.True(killTitle.ActiveSelf);
        // The first title must be gone before the second kill, or the last check could not tell
        // the two apart.
        m.StepSeconds(2f);
        Assert.False(killTitle.ActiveSelf);

        // A kill while the player is itself being eaten (both disks raise the event) shows nothing.
        m.Runtime.Time.Scale = 1f;
        eater.Size = 3f;
        feed.EachStep = () => ContactFeed.Trigger(eater, Saw(m.Player));
        m.Step(1);
        feed.EachStep = null;
        Assert.True(m.Player.IsBeingEaten());
        m.StepSeconds(1.5f);
        Assert.False(killTitle.ActiveSelf);
    }

    /// <summary>
    /// The collider passed to ContactFeed.Trigger belongs to the disk that gets eaten; the first
    /// argument is the disk that eats.
    /// </summary>
    private static Ripsaw.Engine.Physics.Collider Saw(Disk disk) => disk.GetComponent<Ripsaw.Engine.Physics.SphereCollider>()!;
}
