/*
 * Steers the game's windows by keyboard, pad and pointer and checks which button has the focus and
 * which window opens. WindowNavigator holds the focus, and the tests read it by object name
 * through FocusName. A tap spans two frames, one pressed and one released, so each assertion sees
 * the result of a complete press. The later tests cover pausing, where the time scale drops to 0
 * and game time must not advance until the match resumes.
 */
using System.Numerics;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Ui;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class NavigationAndPauseTests
{
    private static string FocusName(FrontFixture f) => f.Navigator.Focused?.SceneObject.Name ?? "none";

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_on_the_main_menu_plays(Key key)
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Tap(key);
        Assert.Equal(WindowType.PreGameTimer, f.Ui.Current);
    }

    /// <summary>
    /// The focus starts on Play, so each Down moves one button further: Daily, Settings, Records,
    /// Quit. Daily leads to the Unloading window. Quit opens no window, hence the null.
    /// </summary>
    [Theory]
    [InlineData(1, WindowType.Unloading)]
    [InlineData(2, WindowType.Settings)]
    [InlineData(3, WindowType.Records)]
    [InlineData(4, null)]
    public void After_some_downs_on_the_main_menu_the_first_enter_presses_the_focused_button(int downs, WindowType? opened)
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        for (var i = 0; i < downs; i++) f.Tap(Key.Down);
        f.Tap(Key.Enter);
        if (opened is { } window) Assert.Equal(window, f.Ui.Current);
        else Assert.True(f.Runtime.IsQuitRequested, "the quit button should end the run");
    }

    [Fact]
    public void Keys_move_a_visible_focus_through_the_buttons_in_order_and_press_the_focused_one()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Step();
        Assert.True(f.Main.PlayButton.IsFocused, "the focus shows from the first frame");
        Assert.True(f.Main.PlayButton.Transform.Find("Focus Ring")!.ActiveSelf);

        f.Tap(Key.Down);
        Assert.Equal("Daily Button", FocusName(f));
        Assert.False(f.Main.PlayButton.IsFocused);
        // Tab moves forward just as Down does, and from the last button it wraps round to the
        // first.
        f.Tap(Key.Tab);
        Assert.Equal("Settings Button", FocusName(f));
        f.Tap(Key.Tab);
        Assert.Equal("Records Button", FocusName(f));
        f.Tap(Key.Tab);
        Assert.Equal("Quit Button", FocusName(f));
        f.Tap(Key.Tab);
        Assert.Equal("Play Button", FocusName(f));
        // Shift stays down over all three taps, which turns Tab backwards: from Play round to
        // Quit, then Records, then Settings.
        f.Input.SetKey(Key.Shift, true);
        f.Tap(Key.Tab);
        f.Tap(Key.Tab);
        f.Tap(Key.Tab);
        f.Input.SetKey(Key.Shift, false);
        Assert.Equal("Settings Button", FocusName(f));

        f.Tap(Key.Enter);
        Assert.Equal(WindowType.Settings, f.Ui.Current);
        // The list begins with the button focused on opening, so 14 taps give 15 names: the 13
        // stops of the window and the first two again after the wrap.
        var order = new List<string> { FocusName(f) };
        for (var i = 0; i < 14; i++)
        {
            f.Tap(Key.Down);
            order.Add(FocusName(f));
        }
        // Buttons that cannot be pressed (the volume's plus at full, the 3D detail's plus at 100 %) are passed over.
        Assert.Equal(new[]
        {
            "Sound Toggle", "Vibration Toggle", "Volume Down", "Easy Button", "Normal Button", "Hard Button",
            "Fullscreen Toggle", "Frame cap Down", "Frame cap Up", "3D detail Down", "Text size Down", "Text size Up",
            "Close Button", "Sound Toggle", "Vibration Toggle",
        }, order);

        // Space presses the focused switch, as a click would.
        f.Tap(Key.Space);
        // The walk ended on the vibration switch, so that is the setting Space turns off.
        Assert.False(SaveManager.I.Vibro.Get());
    }

    [Fact]
    public void The_pad_moves_the_focus_with_its_stick_and_presses_with_a()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Input.SetGamepadStick(new Vector2(0f, -1f));
        f.Step();
        // The stick goes back to the centre after each push, so that every push counts as a new
        // one. Three pushes down lead from Play to Records.
        f.Input.SetGamepadStick(Vector2.Zero);
        f.Step();
        f.Input.SetGamepadStick(new Vector2(0f, -1f));
        f.Step();
        f.Input.SetGamepadStick(Vector2.Zero);
        f.Step();
        f.Input.SetGamepadStick(new Vector2(0f, -1f));
        f.Step();
        f.Input.SetGamepadStick(Vector2.Zero);
        f.Step();
        Assert.Equal("Records Button", FocusName(f));
        f.Input.SetGamepadStick(new Vector2(0f, 1f));
        f.Step();
        f.Input.SetGamepadStick(Vector2.Zero);
        f.Step();
        Assert.Equal("Settings Button", FocusName(f));
        f.TapPad(PadButton.South);
        Assert.Equal(WindowType.Settings, f.Ui.Current);
    }

    [Fact]
    public void Esc_in_a_match_pauses_the_game_and_esc_again_resumes_it()
    {
        using var f = new FrontFixture();
        f.StartMatch();
        f.StepSeconds(0.5f);
        f.Tap(Key.Escape);
        Assert.Equal(WindowType.Pause, f.Ui.Current);
        // Game time is noted once the pause is open and must read exactly the same a second later.
        var frozen = f.Runtime.Time.GameNow;
        f.StepSeconds(1f);
        Assert.Equal(frozen, f.Runtime.Time.GameNow);

        f.Tap(Key.Escape);
        Assert.Equal(WindowType.InGame, f.Ui.Current);
        f.StepSeconds(0.5f);
        // Half a second was stepped. The bound of 0.4 leaves room for the frames that the resuming
        // tap takes up.
        Assert.True(f.Runtime.Time.GameNow > frozen + 0.4f);
        Assert.False(f.Runtime.IsQuitRequested);
    }

    [Fact]
    public void The_pause_menus_settings_come_back_to_it_and_its_buttons_resume_or_quit()
    {
        using var f = new FrontFixture();
        f.StartMatch();
        f.TapPad(PadButton.Start);
        Assert.Equal(WindowType.Pause, f.Ui.Current);
        f.Click(f.Pause.SettingsButton);
        Assert.Equal(WindowType.Settings, f.Ui.Current);
        // Escape closes only the settings and returns to the window they were opened from, here
        // the pause menu, so the time scale has to be still 0.
        f.Tap(Key.Escape);
        Assert.Equal(WindowType.Pause, f.Ui.Current);
        Assert.Equal(0f, f.Runtime.Time.Scale);

        f.Click(f.Pause.ResumeButton);
        Assert.Equal(WindowType.InGame, f.Ui.Current);
        Assert.Equal(1f, f.Runtime.Time.Scale);

        // Resuming closed the pause menu, so it must be opened again before its quit button can be
        // clicked.
        f.Tap(Key.Escape);
        f.Click(f.Pause.QuitButton);
        Assert.True(f.Runtime.IsQuitRequested);
    }

    [Fact]
    public void Losing_the_window_in_a_match_pauses_into_the_menu_but_not_before_the_match()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        // Before the match, losing and regaining the window must leave the main menu as it is.
        f.Runtime.ReportVisibility(false);
        f.Runtime.ReportVisibility(true);
        Assert.Equal(WindowType.Main, f.Ui.Current);

        f.Main.PlayButton.Click();
        Assert.True(f.StepUntilOpen(WindowType.InGame, 400));
        f.Runtime.ReportVisibility(false);
        // The pause opens within the report itself, with no frame stepped.
        Assert.Equal(WindowType.Pause, f.Ui.Current);
        // Regaining the window does not resume the match: the player has to leave the pause menu.
        f.Runtime.ReportVisibility(true);
        var frozen = f.Runtime.Time.GameNow;
        f.StepSeconds(0.5f);
        Assert.Equal(WindowType.Pause, f.Ui.Current);
        Assert.Equal(frozen, f.Runtime.Time.GameNow);
    }

    [Fact]
    public void The_end_of_match_windows_buttons_answer_the_keyboard_too()
    {
        using var f = new FrontFixture();
        f.StartMatch();
        // The window is opened directly, without a death in the match. The step after it lets the
        // navigator take up the new window before Enter is tapped.
        f.Ui.Open(WindowType.Death);
        f.Step();
        f.Tap(Key.Enter);
        Assert.Equal(WindowType.InGame, f.Ui.Current);
    }

    [Fact]
    public void Esc_never_quits_and_does_nothing_on_the_main_menu()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        // Escape and the pad's East button both mean back, and the main menu has nothing to go
        // back to.
        f.Tap(Key.Escape);
        f.TapPad(PadButton.East);
        Assert.Equal(WindowType.Main, f.Ui.Current);
        Assert.False(f.Runtime.IsQuitRequested);
    }
}

internal static class ButtonTestExtensions
{
    /// <summary>A child object of the button by name (its focus ring, say).</summary>
    public static Ripsaw.Engine.SceneObject? Find(this Ripsaw.Engine.Transform t, string name)
    {
        // Looks at direct children only and returns the first with that name, or null if there is
        // none. Names deeper in the tree are not found.
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i).SceneObject;
        }
        return null;
    }

}
