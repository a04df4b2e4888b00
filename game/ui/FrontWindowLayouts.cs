/*
 * Builds the object trees of the five windows that stand before or interrupt a match, and returns
 * each one's window component. The methods share one path: make a root under the canvas, switch it
 * off, add the pieces through the UiBuilder helpers, then add the window component last, in a
 * callback that stores the pieces it needs. No state is kept between calls, and opening the
 * windows is left to other code. Positions and sizes are fixed canvas units measured from an
 * anchor, so moving one piece does not move its neighbours. The settings rows also get small
 * controls that read and write the saved values themselves.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

namespace Ui;

/// <summary>
/// The windows in front of a match, laid out in the theme: loading, main menu, settings, count-down and the pause
/// menu. Everything hangs off the centre, the top or the bottom of the canvas, so a landscape window (a wider
/// canvas of the same height) shows the same column with more of the town beside it.
/// </summary>
public static class FrontWindowLayouts
{
    public const string GameTitle = "RIPSAW";

    public static LoadingWindow Loading(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Loading Window");
        // Switched off before anything is added, so the window is built closed and stays unseen
        // until it is opened.
        root.SetActive(false);
        Fill(root, "Sky", UiTheme.Sky);

        // A poster of the reference shape behind everything, stretched to cover any window without distortion.
        var poster = Rect(root, "Poster", Center, Vector2.Zero, new Vector2(1080f, 1920f));
        // The scaler enlarges the poster with its children, so the glows and hills keep their
        // places in the picture. On a canvas of 2160 by 1920 the scale is max(2160 / 1080, 1920 /
        // 1920) = 2, which fills the width and runs over at the top and bottom.
        poster.SceneObject.AddComponent<BackgroundScaler>();
        // The two glows share a centre and a faint alpha of 0.08. Where the smaller lies over the
        // larger, the light adds up to about 0.15 (1 - 0.92 * 0.92), which gives a brighter core
        // without a gradient.
        Picture(poster.SceneObject, "Sun Glow", Center, new Vector2(0f, 260f), new Vector2(1500f), UiTheme.Light.WithAlpha(0.08f), Sprite.Circle);
        Picture(poster.SceneObject, "Sun Glow Inner", Center, new Vector2(0f, 260f), new Vector2(980f), UiTheme.Light.WithAlpha(0.08f), Sprite.Circle);
        // The alpha is set after the colour is darkened, so the hill is opaque whatever the
        // multiplication did to it. Its centre lies 1180 below the middle and half its height is
        // 450, so its crown reaches -730 while the unscaled poster ends at -960; the rest is cut
        // off below.
        Picture(poster.SceneObject, "Far Hill", Center, new Vector2(-420f, -1180f), new Vector2(1500f, 900f), (UiTheme.Leaf * 0.85f).WithAlpha(1f), Sprite.Circle);
        Picture(poster.SceneObject, "Near Hill", Center, new Vector2(460f, -1240f), new Vector2(1600f, 900f), UiTheme.Leaf, Sprite.Circle);

        // From here on the pieces hang on the root and not on the poster, so they keep their size
        // when the poster is scaled up.
        var spinner = SawIcon(root, "Spinner", Center, new Vector2(0f, 330f), 340f, UiTheme.Light, UiTheme.Sky);
        Title(root, "Title", GameTitle, UiTheme.DisplaySize, Center, new Vector2(0f, 20f), new Vector2(1000f, 240f));
        Label(root, "Caption", "Building the town", UiTheme.BodySize, UiTheme.Light, Center, new Vector2(0f, -190f), new Vector2(900f, 80f));
        var bar = ProgressBar(root, "Load Progress", Center, new Vector2(0f, -290f), new Vector2(760f, 64f));
        var percent = Label(root, "Percent", "0%", UiTheme.BodySize, UiTheme.Light, Center, new Vector2(0f, -390f), new Vector2(400f, 80f));
        // Added last because the callback needs the bar, the percent text and the spinner. The
        // next window is also settled here, once, as the window is built: SkipMenu wins over an
        // active daily match, and a daily match chosen later does not change it.
        return root.AddComponent<LoadingWindow>(w =>
        {
            w.LoadProgress = bar;
            w.PercentText = percent;
            w.Spinner = spinner;
            // A daily match was chosen before its town was built: it goes straight to the count-down.
            w.NextWindow = canvas.Runtime.Options.SkipMenu ? WindowType.InGame
                : Records.DailyMatch.Of(canvas.Runtime).IsActive ? WindowType.PreGameTimer : WindowType.Main;
        });
    }

    public static MainWindow Main(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Main Window");
        root.SetActive(false);
        // Far wider than the 1080 of the reference shape, so the shade still reaches both sides of
        // a landscape canvas up to 4000 units wide.
        Picture(root, "Top Shade", Top, Vector2.Zero, new Vector2(4000f, 760f), UiTheme.Ink.WithAlpha(0.22f));
        // With the pivot at its top edge, the 230 tall emblem covers 150 to 380 below the top of
        // the canvas, which leaves it just above the title at 400.
        SawIcon(root, "Emblem", Top, new Vector2(0f, -150f), 230f, UiTheme.Sun, UiTheme.Ink).Pivot = Top;
        Title(root, "Title", GameTitle, UiTheme.DisplaySize, Top, new Vector2(0f, -400f), new Vector2(1000f, 230f));
        var tag = Panel(root, "Tagline", Top, new Vector2(0f, -640f), new Vector2(760f, 96f), UiTheme.Ink.WithAlpha(0.75f));
        // Half the panel's height of 96, which rounds the ends into a pill; change the two
        // together.
        tag.CornerRadius = 48f;
        Label(tag.SceneObject, "Tagline Text", "Cut the town. Outgrow every saw.", UiTheme.CaptionSize, UiTheme.Light, Center,
            Vector2.Zero, new Vector2(740f, 90f), bold: false);

        // Built top to bottom, the focus order: Play first (Enter plays), the daily match under it with its day
        // and best, then settings, records and quit in a row.
        var play = PrimaryButton(root, "Play Button", "PLAY", Bottom, new Vector2(0f, 410f), new Vector2(720f, 190f));
        LabelOf(play).FontSize = UiTheme.HeadingSize;
        var daily = SecondaryButton(root, "Daily Button", "DAILY MATCH", Bottom, new Vector2(0f, 240f), new Vector2(720f, 150f));
        var dailyLabel = LabelOf(daily);
        dailyLabel.FontSize = UiTheme.BodySize;
        // Lifts the lower edge of the label to 42% of its parent's height, so the button's name
        // moves up and leaves room for the caption beneath it.
        dailyLabel.RectTransform.AnchorMin = new Vector2(0f, 0.42f);
        // Hung on the button's face, so it belongs to the button and not to the window. It starts
        // empty and is handed to the window as DailyCaption.
        var dailyCaption = Label(FaceOf(daily).SceneObject, "Daily Caption", "", UiTheme.CaptionSize * 0.72f, UiTheme.InkSoft, Bottom,
            new Vector2(0f, 14f), new Vector2(680f, 52f), bold: false);
        // The three buttons are 230 wide and 245 apart, which leaves gaps of 15. Together they run
        // from -360 to 360, the same 720 as the two buttons above them.
        var settings = SecondaryButton(root, "Settings Button", "SETTINGS", Bottom, new Vector2(-245f, 100f), new Vector2(230f, 120f));
        LabelOf(settings).FontSize = UiTheme.CaptionSize;
        var records = SecondaryButton(root, "Records Button", "RECORDS", Bottom, new Vector2(0f, 100f), new Vector2(230f, 120f));
        LabelOf(records).FontSize = UiTheme.CaptionSize;
        var quit = SecondaryButton(root, "Quit Button", "QUIT", Bottom, new Vector2(245f, 100f), new Vector2(230f, 120f));
        LabelOf(quit).FontSize = UiTheme.CaptionSize;
        Hint(root, "Hint", "Enter to play  •  Esc pauses", new Vector2(0f, 24f));
        return root.AddComponent<MainWindow>(w =>
        {
            w.PlayButton = play;
            w.SettingsButton = settings;
            w.DailyButton = daily;
            w.DailyCaption = dailyCaption;
            w.RecordsButton = records;
            w.QuitButton = quit;
        });
    }

    public static SettingsWindow Settings(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Settings Window");
        root.SetActive(false);
        var scrim = Fill(root, "Background Button", UiTheme.Scrim);
        // The scrim is itself a button, handed over as BackgroundButton, so a click beside the
        // panel can be told from one on DONE. Hover and press get the same white, so a press looks
        // no different from a hover.
        var background = scrim.SceneObject.AddComponent<Button>(b =>
        {
            b.HighlightedColor = Color.White;
            b.PressedColor = Color.White;
        });

        var panel = Panel(root, "Panel", Center, Vector2.Zero, new Vector2(900f, 1760f)).SceneObject;
        Label(panel, "Heading", "Settings", UiTheme.TitleSize, UiTheme.Ink, Top, new Vector2(0f, -70f), new Vector2(800f, 130f));

        // Makes one switch row: label and caption at the left, toggle at the right, with y
        // measured from the panel's top. The label also names the row and its toggle, so changing
        // the shown text renames those objects too.
        UIToggleButton Row(string label, float y, string caption)
        {
            var row = Rect(panel, label + " Row", Top, new Vector2(0f, y), new Vector2(900f - 2f * UiTheme.PanelPadding, 150f));
            Label(row.SceneObject, "Label", label, UiTheme.HeadingSize * 0.8f, UiTheme.Ink, new Vector2(0f, 0.5f),
                new Vector2(0f, 18f), new Vector2(520f, 80f), TextAnchor.MiddleLeft);
            Label(row.SceneObject, "Caption", caption, UiTheme.CaptionSize * 0.85f, UiTheme.InkSoft, new Vector2(0f, 0.5f),
                new Vector2(0f, -40f), new Vector2(520f, 50f), TextAnchor.MiddleLeft, bold: false);
            return Toggle(row.SceneObject, label + " Toggle", new Vector2(1f, 0.5f), Vector2.Zero);
        }

        // The y values of the rows are set by hand and nothing stacks them, so a new or taller row
        // means moving the ones below it, and perhaps the panel's height.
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
        // Centres the track on its offset. The 45 is half the height of the 90 tall buttons beside
        // it, so the bar lines up with their middles.
        track.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Stretched over the whole track and drawn as a filled image, so the level can be shown by
        // the fill amount without resizing it. It takes no pointer hits.
        var fill = Stretch(track.SceneObject, "Fill").SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiTheme.Sun;
            i.CornerRadius = 16f;
            i.Filled = true;
            i.RaycastTarget = false;
        });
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
        // Kept in the order of Difficulty.Levels, because DifficultyControl pairs buttons and
        // levels by index, both for the click and for the lit state.
        var levels = new Button[Difficulty.Levels.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            var name = Difficulty.NameOf(Difficulty.Levels[i]);
            // The middle of three buttons has index 1, so the offsets come out as -250, 0 and 250,
            // with gaps of 20 between the 230 wide buttons. Another level would need a new formula
            // to stay centred.
            levels[i] = SecondaryButton(difficultyRow.SceneObject, name + " Button", name.ToUpperInvariant(), new Vector2(0.5f, 0.5f),
                new Vector2((i - 1) * 250f, -10f), new Vector2(230f, 100f));
            LabelOf(levels[i]).FontSize = UiTheme.CaptionSize;
        }
        // Empty until DifficultyControl starts and writes the description of the saved level into
        // it.
        var difficultyCaption = Label(difficultyRow.SceneObject, "Caption", "", UiTheme.CaptionSize * 0.85f, UiTheme.InkSoft,
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(760f, 50f), TextAnchor.MiddleLeft, bold: false);
        difficultyRow.SceneObject.AddComponent<DifficultyControl>(d =>
        {
            d.Buttons = levels;
            d.Caption = difficultyCaption;
        });

        var fullscreen = Row("Fullscreen", -1050f, "F11 or Alt+Enter switch it too");

        // Makes one row for picking from a list. The choices and labels are matched by index and
        // must be equally long and not empty, as the first label is shown until the control
        // starts. The saved value comes as a function, so it is looked up when the control uses it
        // and not while the window is built.
        ChoiceControl Choice(string label, float y, int[] choices, string[] labels, Func<SaveValue> value)
        {
            var row = Rect(panel, label + " Row", Top, new Vector2(0f, y), new Vector2(900f - 2f * UiTheme.PanelPadding, 130f));
            Label(row.SceneObject, "Label", label, UiTheme.HeadingSize * 0.8f, UiTheme.Ink, new Vector2(0f, 0.5f),
                new Vector2(0f, 0f), new Vector2(380f, 80f), TextAnchor.MiddleLeft);
            // Counted from the row's right edge, the pieces sit side by side: plus is 100 wide at
            // 0, the value 210 wide at 100, and minus 100 wide at 310. Widening one means shifting
            // those to its left.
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

        // The labels are made from the same array as the choices, so the two cannot get out of
        // step when a cap is added or removed. The two rows below do the same.
        var frameCap = Choice("Frame cap", -1180f, DisplaySettings.FrameCaps,
            DisplaySettings.FrameCaps.Select(DisplaySettings.FrameCapLabel).ToArray(), () => SaveManager.I.FrameCap);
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
            // Esc and the pad's B press DONE, so leaving by key takes the same way out as the
            // button.
            w.BackButton = close;
        });
    }

    public static PreGameWindow PreGame(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Pre Game Window");
        root.SetActive(false);
        // The root must already carry a CanvasGroup from WindowRoot. The window gets it as
        // FadeAwayCanvas, and it covers the heading, numbers and hints together because they hang
        // under the same root.
        var group = root.GetComponent<CanvasGroup>()!;
        Picture(root, "Shade", Center, Vector2.Zero, new Vector2(4000f, 2400f), UiTheme.Ink.WithAlpha(0.18f));
        Title(root, "Heading", "GET READY", UiTheme.HeadingSize, Center, new Vector2(0f, 560f), new Vector2(900f, 110f));

        var pivot = Rect(root, "Timer Text Pivot", Center, new Vector2(0f, 170f), new Vector2(600f, 520f));
        var timer = Title(pivot.SceneObject, "Timer Text", "3", UiTheme.CountSize, Center, Vector2.Zero, new Vector2(600f, 520f));
        // The final number has its own pivot at the same place and size as the timer's, and its
        // own colour. It starts switched off, or the "1" would lie over the "3".
        var pivotOne = Rect(root, "Timer Text Pivot One", Center, new Vector2(0f, 170f), new Vector2(600f, 520f));
        Title(pivotOne.SceneObject, "One", "1", UiTheme.CountSize, Center, Vector2.Zero, new Vector2(600f, 520f)).Color = UiTheme.Sun;
        pivotOne.SceneObject.SetActive(false);

        var pathArea = Rect(root, "Hand Path", Bottom, new Vector2(0f, 560f), new Vector2(10f));
        // A figure eight on its side: from the middle round the right lobe, back through the
        // middle, then round the left. Both passes cross the middle in a straight line, for
        // example from (170, -110) through (0, 0) to (-170, 110), and the last point equals the
        // first, so the path can repeat without a jump.
        var loop = new Vector2[]
        {
            new(0f, 0f), new(170f, 110f), new(280f, 0f), new(170f, -110f), new(0f, 0f),
            new(-170f, 110f), new(-280f, 0f), new(-170f, -110f), new(0f, 0f),
        };
        var points = new RectTransform[loop.Length];
        // The points are bare rectangles that draw nothing and serve as positions. Their order in
        // the array is the order of the path, and moving the path area moves them all.
        for (var i = 0; i < loop.Length; i++) points[i] = Rect(pathArea.SceneObject, $"Point {i}", Center, loop[i], new Vector2(1f));
        // The ring frames the path: the loop spans 560 by 220, so 640 by 300 leaves 40 on every
        // side.
        var trail = Picture(pathArea.SceneObject, "Loop Hint", Center, Vector2.Zero, new Vector2(640f, 300f), UiTheme.Light.WithAlpha(0.18f), Sprite.Ring);
        trail.RectTransform.Pivot = Center;
        var hand = Hand(pathArea.SceneObject, "Hand", Center, Vector2.Zero, 170f);
        Hint(root, "Steer Hint", "Drag to steer  •  WASD, arrows or stick", new Vector2(0f, 300f));

        return root.AddComponent<PreGameWindow>(w =>
        {
            w.TimerText = timer;
            w.TimerTextPivot = pivot;
            w.TimerTextPivotOne = pivotOne;
            w.HandTransform = hand;
            w.HandPathPoints = points;
            w.FadeAwayCanvas = group;
        });
    }

    public static PauseWindow Pause(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Pause Window");
        root.SetActive(false);
        // Unlike the scrim of the settings, this one gets no button, so a click beside the panel
        // is not wired to anything here.
        Fill(root, "Scrim", UiTheme.Scrim);
        var panel = Panel(root, "Panel", Center, Vector2.Zero, new Vector2(820f, 900f)).SceneObject;
        Label(panel, "Heading", "Paused", UiTheme.TitleSize, UiTheme.Ink, Top, new Vector2(0f, -70f), new Vector2(700f, 130f));
        var resume = PrimaryButton(panel, "Resume Button", "RESUME", Top, new Vector2(0f, -260f));
        var settings = SecondaryButton(panel, "Settings Button", "SETTINGS", Top, new Vector2(0f, -460f));
        var quit = DangerButton(panel, "Quit Button", "QUIT GAME", Top, new Vector2(0f, -660f));
        return root.AddComponent<PauseWindow>(w =>
        {
            w.ResumeButton = resume;
            w.SettingsButton = settings;
            w.QuitButton = quit;
            // Esc and the pad's B press RESUME, so backing out of the pause menu continues the
            // match and does not quit it.
            w.BackButton = resume;
        });
    }
}
