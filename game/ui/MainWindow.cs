using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

namespace Ui;

/// <summary>
/// The menu in front of the waiting town: play, today's daily match, settings, records and quit to the desktop.
/// The daily match is played in its own town: choosing it takes this town down and builds the day's.
/// </summary>
public sealed class MainWindow : BaseWindow
{
    public Button SettingsButton = null!;
    public Button PlayButton = null!;
    public Button? QuitButton;
    public Button? DailyButton;
    public Button? RecordsButton;

    /// <summary>Under the daily button: the day and its best so far.</summary>
    public Text? DailyCaption;

    private bool _isInited;

    /// <summary>Wires the buttons once, as the window first opens (so a click in its very first frame counts).</summary>
    public override void Open()
    {
        SetUp();
        if (DailyCaption is null) return;
        var today = Runtime.UtcToday;
        var best = Records.ProfileStore.Of(Runtime).Profile.DailyBestOn(today);
        DailyCaption.Value = best is { } score
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} · your best {1:N0}", Records.DailyMatch.Describe(today), score)
            : Records.DailyMatch.Describe(today) + " · one match for all";
    }

    /// <summary>Arms today's daily match and tears this town down for it.</summary>
    public void StartDaily()
    {
        Records.DailyMatch.Of(Runtime).Arm(Runtime.UtcToday);
        UiManager.I!.Open(WindowType.Unloading);
    }

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        if (_isInited) return;
        _isInited = true;
        PlayButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.PreGameTimer));
        SettingsButton.OnClick.AddListener(() => UiManager.I!.Open(WindowType.Settings));
        QuitButton?.OnClick.AddListener(() => Runtime.Quit());
        DailyButton?.OnClick.AddListener(StartDaily);
        RecordsButton?.OnClick.AddListener(() => UiManager.I!.Open(WindowType.Records));
    }

    /// <summary>The window laid out under the interface root <paramref name="canvas"/>, switched off.</summary>
    public static MainWindow Build(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Main Window");
        root.SetActive(false);
        Picture(root, "Top Shade", Top, Vector2.Zero, new Vector2(4000f, 760f), UiTheme.Ink.WithAlpha(0.22f));
        SawIcon(root, "Emblem", Top, new Vector2(0f, -150f), 230f, UiTheme.Sun, UiTheme.Ink).Pivot = Top;
        Title(root, "Title", UiTheme.GameTitle, UiTheme.DisplaySize, Top, new Vector2(0f, -400f), new Vector2(1000f, 230f));
        var tag = Panel(root, "Tagline", Top, new Vector2(0f, -640f), new Vector2(760f, 96f), UiTheme.Ink.WithAlpha(0.75f));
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
        dailyLabel.RectTransform.AnchorMin = new Vector2(0f, 0.42f);
        var dailyCaption = Label(FaceOf(daily).SceneObject, "Daily Caption", "", UiTheme.CaptionSize * 0.72f, UiTheme.InkSoft, Bottom,
            new Vector2(0f, 14f), new Vector2(680f, 52f), bold: false);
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
}
