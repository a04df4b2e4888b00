/*
 * Lays out the settings panel and links its switches to the saved values. SetUp, run once from
 * Open or OnStart, loads the sound, vibration and fullscreen switches from SaveManager.I and adds
 * listeners that write changes back. The volume, difficulty and choice rows are driven by
 * components of their own, to which Build only hands their parts. Open also notes which window it
 * came from, and Close opens that one again.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

namespace Ui;

/// <summary>
/// The sound and vibration switches, the master volume and the display options (fullscreen, frame cap, 3D detail,
/// text size), each saved the moment it changes; the window host applies a display option at once. Closing it, by its
/// button, a click on the dimmed background or Esc, goes back to the window it was opened from (the main menu,
/// or the pause menu during a match).
/// </summary>
public sealed class SettingsWindow : BaseWindow
{
    public Button CloseButton = null!;
    public Button BackgroundButton = null!;
    public UIToggleButton SoundToggle = null!;
    public UIToggleButton VibroToggle = null!;
    public VolumeControl? Volume;
    /// <summary>
    /// May be null, so Open and SetUp test it before use.
    /// </summary>
    public UIToggleButton? FullscreenToggle;
    public ChoiceControl? FrameCap;
    public ChoiceControl? RenderScale;
    public ChoiceControl? TextSize;

    /// <summary>
    /// Holds only Main or Pause; Main until Open has chosen.
    /// </summary>
    private WindowType _returnTo = WindowType.Main;

    /// <summary>The window that closing this one opens.</summary>
    public WindowType ReturnTo => _returnTo;

    private bool _isInited;

    public override void Open()
    {
        SetUp();
        // F11 may have switched fullscreen since the window was last open.
        if (FullscreenToggle is { } fullscreen && fullscreen.IsOn != SaveManager.I.Fullscreen.Get()) fullscreen.SetIsOn(SaveManager.I.Fullscreen.Get(), false);
        // Null when there is no manager, which ends in Main below.
        var from = UiManager.I?.Previous;
        // When the previous window is this one, the earlier target is kept; otherwise reopening it
        // during a match would replace Pause with Main.
        if (from == WindowType.Settings) return;
        _returnTo = from == WindowType.Pause ? WindowType.Pause : WindowType.Main;
    }

    protected override void OnStart() => SetUp();

    /// <summary>Once, as the window first opens: the buttons, and the switches shown as saved.</summary>
    private void SetUp()
    {
        // A second pass would add the listeners again, so one click would save and change windows
        // twice.
        if (_isInited) return;
        _isInited = true;
        CloseButton.OnClick.AddListener(Close);
        BackgroundButton.OnClick.AddListener(Close);
        var save = SaveManager.I;
        // SetIsOn raises no OnChange, so loading a value does not save it again. If the switch has
        // not been set up yet, the call only stores the state, and the switch shows it when its
        // own OnStart runs.
        SoundToggle.SetIsOn(save.Sound.Get(), false);
        SoundToggle.OnChange.AddListener(on => SaveManager.I.Sound.Set(on));
        VibroToggle.SetIsOn(save.Vibro.Get(), false);
        VibroToggle.OnChange.AddListener(on => SaveManager.I.Vibro.Set(on));
        if (FullscreenToggle is { } fullscreen)
        {
            fullscreen.SetIsOn(save.Fullscreen.Get(), false);
            fullscreen.OnChange.AddListener(on => SaveManager.I.Fullscreen.Set(on));
        }
    }

    /// <summary>
    /// Relies on Open having run for this visit; before that it leads to the main menu.
    /// </summary>
    public void Close() => UiManager.I!.Open(_returnTo);

    /// <summary>The window laid out under the interface root <paramref name="canvas"/>, switched off.</summary>
    public static SettingsWindow Build(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Settings Window");
        root.SetActive(false);
        var background = BackgroundButton(root);

        var panel = Panel(root, "Panel", Center, Vector2.Zero, new Vector2(900f, 1760f)).SceneObject;
        Label(panel, "Heading", "Settings", UiTheme.TitleSize, UiTheme.Ink, Top, new Vector2(0f, -70f), new Vector2(800f, 130f));

        // Builds one switch row and returns its toggle for the window to wire in SetUp. The y is
        // the row's offset from the top of the panel; the label and caption are stacked at the
        // left edge, the toggle stands at the right.
        UIToggleButton Row(string label, float y, string caption)
        {
            var row = Rect(panel, label + " Row", Top, new Vector2(0f, y), new Vector2(900f - 2f * UiTheme.PanelPadding, 150f));
            Label(row.SceneObject, "Label", label, UiTheme.HeadingSize * 0.8f, UiTheme.Ink, new Vector2(0f, 0.5f),
                new Vector2(0f, 18f), new Vector2(520f, 80f), TextAnchor.MiddleLeft);
            Label(row.SceneObject, "Caption", caption, UiTheme.CaptionSize * 0.85f, UiTheme.InkSoft, new Vector2(0f, 0.5f),
                new Vector2(0f, -40f), new Vector2(520f, 50f), TextAnchor.MiddleLeft, bold: false);
            return Toggle(row.SceneObject, label + " Toggle", new Vector2(1f, 0.5f), Vector2.Zero);
        }

        // The row offsets are fixed numbers, not computed from each other, so adding a row or
        // making one taller means moving those below it by hand.
        var sound = Row("Sound", -215f, "Engine, cuts and crunches");
        var vibro = Row("Vibration", -370f, "Pad rumble when you score");

        var volumeRow = Rect(panel, "Volume Row", Top, new Vector2(0f, -545f), new Vector2(900f - 2f * UiTheme.PanelPadding, 170f));
        Label(volumeRow.SceneObject, "Label", "Volume", UiTheme.HeadingSize * 0.8f, UiTheme.Ink, new Vector2(0f, 1f),
            new Vector2(0f, 0f), new Vector2(400f, 80f), TextAnchor.MiddleLeft);
        var percent = Label(volumeRow.SceneObject, "Percent", "80%", UiTheme.BodySize, UiTheme.InkSoft, new Vector2(1f, 1f),
            new Vector2(0f, 0f), new Vector2(300f, 80f), TextAnchor.MiddleRight);
        var minus = SecondaryButton(volumeRow.SceneObject, "Volume Down", "–", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(110f, 90f));
        var plus = SecondaryButton(volumeRow.SceneObject, "Volume Up", "+", new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(110f, 90f));
        var track = Picture(volumeRow.SceneObject, "Volume Track", new Vector2(0.5f, 0f), new Vector2(0f, 45f),
            new Vector2(520f, 32f), UiTheme.PaperShade, null, 16f);
        // Centred on its position: 45 above the row's bottom is half the height of the 90 high
        // buttons on either side.
        track.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var fill = Stretch(track.SceneObject, "Fill").SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiTheme.Sun;
            i.CornerRadius = 16f;
            i.Filled = true;
            i.RaycastTarget = false;
        });
        // The control gets the two buttons, the fill and the percentage label; the window keeps a
        // reference to it but does not read or save the volume itself.
        var volume = volumeRow.SceneObject.AddComponent<VolumeControl>(v =>
        {
            v.Minus = minus;
            v.Plus = plus;
            v.Fill = fill;
            v.Label = percent;
        });

        var difficultyRow = Rect(panel, "Difficulty Row", Top, new Vector2(0f, -810f), new Vector2(900f - 2f * UiTheme.PanelPadding, 250f));
        Label(difficultyRow.SceneObject, "Label", "Difficulty", UiTheme.HeadingSize * 0.8f, UiTheme.Ink, new Vector2(0f, 1f),
            new Vector2(0f, 0f), new Vector2(520f, 80f), TextAnchor.MiddleLeft);
        var levels = new Button[Difficulty.Levels.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            var name = Difficulty.NameOf(Difficulty.Levels[i]);
            // The (i - 1) factor centres exactly three levels, at -250, 0 and 250, with 20 between
            // buttons 230 wide. A fourth would land at 500, outside the panel, which reaches only
            // 450 from its centre.
            levels[i] = SecondaryButton(difficultyRow.SceneObject, name + " Button", name.ToUpperInvariant(), new Vector2(0.5f, 0.5f),
                new Vector2((i - 1) * 250f, -10f), new Vector2(230f, 100f));
            LabelOf(levels[i]).FontSize = UiTheme.CaptionSize;
        }
        var difficultyCaption = Label(difficultyRow.SceneObject, "Caption", "", UiTheme.CaptionSize * 0.85f, UiTheme.InkSoft,
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(760f, 50f), TextAnchor.MiddleLeft, bold: false);
        // Not kept in a field of the window: the control works from the row with the buttons and
        // caption given here. The buttons stay in the order of Difficulty.Levels.
        difficultyRow.SceneObject.AddComponent<DifficultyControl>(d =>
        {
            d.Buttons = levels;
            d.Caption = difficultyCaption;
        });

        var fullscreen = Row("Fullscreen", -1050f, "F11 or Alt+Enter switch it too");

        // Builds a row that steps through a list of values. Labels must match choices index by
        // index and hold at least one entry, since labels[0] is the first text shown. The saved
        // value comes as a function, so SaveManager.I is read when the control calls it and not
        // while the window is being laid out.
        ChoiceControl Choice(string label, float y, int[] choices, string[] labels, Func<SaveValue> value)
        {
            var row = Rect(panel, label + " Row", Top, new Vector2(0f, y), new Vector2(900f - 2f * UiTheme.PanelPadding, 130f));
            Label(row.SceneObject, "Label", label, UiTheme.HeadingSize * 0.8f, UiTheme.Ink, new Vector2(0f, 0.5f),
                new Vector2(0f, 0f), new Vector2(380f, 80f), TextAnchor.MiddleLeft);
            // Offsets count back from the row's right edge: 100 for the plus button, then 210 for
            // the value, which puts this one at -310.
            var minus = SecondaryButton(row.SceneObject, label + " Down", "–", new Vector2(1f, 0.5f), new Vector2(-310f, 0f), new Vector2(100f, 90f));
            var shown = Label(row.SceneObject, "Value", labels[0], UiTheme.BodySize, UiTheme.Ink, new Vector2(1f, 0.5f),
                new Vector2(-100f, 0f), new Vector2(210f, 80f), TextAnchor.MiddleCenter);
            var plus = SecondaryButton(row.SceneObject, label + " Up", "+", new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(100f, 90f));
            return row.SceneObject.AddComponent<ChoiceControl>(c =>
            {
                c.Minus = minus;
                c.Plus = plus;
                c.Label = shown;
                c.Choices = choices;
                c.Labels = labels;
                c.Value = value;
            });
        }

        // The labels are made from the same array as the choices, which keeps the two in step when
        // an entry is added or moved.
        var frameCap = Choice("Frame cap", -1180f, DisplaySettings.FrameCaps,
            DisplaySettings.FrameCaps.Select(DisplaySettings.FrameCapLabel).ToArray(), () => SaveManager.I.FrameCap);
        // The entries are whole percentages, so 75 would be labelled "75%"; the text sizes below
        // work the same way.
        var detail = Choice("3D detail", -1305f, DisplaySettings.RenderScales,
            DisplaySettings.RenderScales.Select(p => $"{p}%").ToArray(), () => SaveManager.I.RenderScale);
        var textSize = Choice("Text size", -1430f, DisplaySettings.TextSizes,
            DisplaySettings.TextSizes.Select(p => $"{p}%").ToArray(), () => SaveManager.I.TextSize);

        var close = PrimaryButton(panel, "Close Button", "DONE", Bottom, new Vector2(0f, 80f), new Vector2(560f, 150f));
        return root.AddComponent<SettingsWindow>(w =>
        {
            w.CloseButton = close;
            w.BackgroundButton = background;
            w.SoundToggle = sound;
            w.VibroToggle = vibro;
            w.Volume = volume;
            w.FullscreenToggle = fullscreen;
            w.FrameCap = frameCap;
            w.RenderScale = detail;
            w.TextSize = textSize;
            // Going back therefore takes the same path as DONE, to the window chosen in Open.
            w.BackButton = close;
        });
    }
}
