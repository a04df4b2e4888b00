using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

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
}
