/*
 * Tests two interface parts on a bare TestRuntime, without the game's windows: the sliding switch
 * and the scaler that makes a background cover its canvas. Toggle builds a switch on a canvas of
 * its own and lets the test configure it before the first step, which is when the switch sets
 * itself up. SetIsOn takes the state and whether to animate towards it. The scaler is tested both
 * as plain arithmetic in CoverScale and as a component on a live canvas.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class ToggleAndScalerTests
{
    private static readonly Sprite OnPicture = Sprite.FromFile("knob-on.png");
    private static readonly Sprite OffPicture = Sprite.FromFile("knob-off.png");

    private static UIToggleButton Toggle(TestRuntime t, bool active = true, Action<UIToggleButton>? init = null)
    {
        // Scene objects are created in the current runtime, so this one is made current first.
        t.Runtime.MakeCurrent();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var toggle = UiBuilder.Toggle(canvas, "Toggle", UiBuilder.Center, Vector2.Zero);
        toggle.SceneObject.SetActive(active);
        // Runs before any frame, so tests can set defaults and pictures ahead of the switch's
        // set-up.
        init?.Invoke(toggle);
        return toggle;
    }

    [Fact]
    public void Reading_a_fresh_switch_stores_its_default_and_a_state_set_before_set_up_is_the_one_shown()
    {
        using var t = new TestRuntime();
        var fresh = Toggle(t, init: x => x.DefaultValue = false);
        Assert.False(fresh.IsOn);
        // The read above has already fixed the state at false, so a later default no longer
        // matters.
        fresh.DefaultValue = true;
        Assert.False(fresh.IsOn);

        // The state is set while the switch is not yet set up. The first step must show it, not
        // the default.
        var early = Toggle(t, init: x => x.SetIsOn(false, true));
        Assert.False(early.IsInited);
        t.Step();
        Assert.True(early.IsInited);
        Assert.False(early.IsOn);
        Assert.True(early.Tumbler.AnchoredPosition.X < 0f);
        Assert.Equal(early.OffColor, early.BackgroundImage.Color);
    }

    /// <summary>
    /// With a picture missing on either side the knob keeps the circle it was built with.
    /// </summary>
    [Theory]
    [InlineData(true, true, "knob-off")]
    [InlineData(true, false, "circle")]
    [InlineData(false, true, "circle")]
    public void Knob_pictures_change_with_the_state_only_when_both_are_given(bool onSet, bool offSet, string after)
    {
        using var t = new TestRuntime();
        var toggle = Toggle(t, init: x =>
        {
            x.OnTumblerImage = onSet ? OnPicture : null;
            x.OffTumblerImage = offSet ? OffPicture : null;
        });
        t.Step();
        toggle.SetIsOn(false, false);
        Assert.Equal(after, toggle.Tumbler.SceneObject.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_hidden_switch_or_one_told_not_to_animate_jumps_to_its_state()
    {
        using var t = new TestRuntime();
        var shown = Toggle(t);
        var hidden = Toggle(t);
        t.Step();
        var on = shown.Tumbler.AnchoredPosition;
        hidden.SceneObject.SetActive(false);

        // The two reasons to jump are tested apart: this switch is visible but told not to
        // animate, the other is told to animate but hidden. No frame passes before the checks.
        shown.SetIsOn(false, false);
        hidden.SetIsOn(false, true);
        Assert.Equal(-on.X, shown.Tumbler.AnchoredPosition.X);
        Assert.Equal(-on.X, hidden.Tumbler.AnchoredPosition.X);
        Assert.Equal(hidden.OffColor, hidden.BackgroundImage.Color);
    }

    [Fact]
    public void The_play_routine_reports_real_time_shares_ending_with_exactly_one_while_the_game_stands_still()
    {
        using var t = new TestRuntime();
        var toggle = Toggle(t);
        t.Step();
        // Frozen game time proves that the routine runs on real time.
        t.Runtime.Time.Scale = 0f;
        var shares = new List<float>();
        toggle.Play(0.1f, shares.Add);
        t.Step(10);
        Assert.Equal(0f, shares[0]);
        Assert.Equal(1f, shares[^1]);
        Assert.Equal(1, shares.Count(s => s >= 1f));
        // At 0.02 s a frame, 0.1 s takes about five frames, plus the reading at 0. The range
        // allows for rounding.
        Assert.InRange(shares.Count, 5, 7);
    }

    /// <summary>
    /// The larger of the two ratios wins, so no side is left bare. For 2000 × 1000 on 1080 × 1920
    /// they are 0.54 and 1.92, which gives 1.92.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1080f, 2340f, 2340f / 1920f)]
    [InlineData(1080f, 1920f, 1080f, 1920f, 1f)]
    [InlineData(1080f, 1920f, 3413.3333f, 1920f, 3413.3333f / 1080f)]
    [InlineData(1080f, 1920f, 2160f, 3840f, 2f)]
    [InlineData(2000f, 1000f, 1080f, 1920f, 1.92f)]
    public void The_background_covers_the_canvas_without_distortion(float w, float h, float cw, float ch, float scale) =>
        Assert.Equal(scale, BackgroundScaler.CoverScale(new Vector2(w, h), new Vector2(cw, ch)), 4);

    [Fact]
    public void The_background_is_scaled_once_to_cover_a_landscape_window()
    {
        using var t = new TestRuntime();
        var screen = Screen.Of(t.Runtime);
        // The size is set before the poster exists, because the scaler measures only once.
        screen.Width = 1280;
        screen.Height = 720;
        t.Runtime.MakeCurrent();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var poster = UiBuilder.Rect(canvas, "Poster", UiBuilder.Center, Vector2.Zero, new Vector2(1080f, 1920f));
        poster.SceneObject.AddComponent<BackgroundScaler>();
        t.Step();
        var s = poster.Transform.LocalScale;
        // The canvas is 1920 units high and 1280 / 720 × 1920 = 3413.3 wide. Divided by the
        // poster's 1080, that is about 3.16.
        Assert.Equal(1280f / 720f * 1920f / 1080f, s.X, 3);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(s.X, s.Z);

        // Turning the screen to portrait afterwards must leave the first scale in place.
        screen.Width = 540;
        screen.Height = 960;
        t.Step();
        Assert.Equal(s, poster.Transform.LocalScale);
    }
}
