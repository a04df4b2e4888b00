/*
 * Shows a player's statistics, bests and medals, and leads back to the main menu. Build makes one
 * cell per entry of FigureNames and one row per entry of Medals.All, and Show later fills them by
 * the same index, so the orders must agree. Open attaches the buttons through SetUp, then gives
 * Show the stored profile and the engine's UTC date. Show rewrites the figures, the bests and the
 * medal rows, with N and PlayTime turning numbers into text in the invariant culture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Records;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

namespace Ui;

/// <summary>
/// The player's records, opened from the main menu: lifetime statistics, the bests, and every medal with its
/// condition, earned or not. Read from the profile each time it opens. Its button, the dimmed background or Esc
/// go back to the main menu.
/// </summary>
public sealed class RecordsWindow : BaseWindow
{
    /// <summary>
    /// The step from one medal row to the next; the row itself is 6 shorter, so 48 high with a gap
    /// of 6.
    /// </summary>
    public const float MedalRowHeight = 54f;

    public Button CloseButton = null!;
    public Button BackgroundButton = null!;

    /// <summary>The eight figures in the grid, in the order of <see cref="FigureNames"/>.</summary>
    public Text[] Figures = [];

    public Text BestsText = null!;
    public Text MedalsHeading = null!;
    /// <summary>
    /// In the order of Medals.All, since Show pairs the two by index.
    /// </summary>
    public List<MedalRow> MedalRows = new();

    /// <summary>
    /// Must keep the order of the values array in Show. Build sizes the grid from these names, so a
    /// name added without a value there leaves its cell at the "0" it was built with.
    /// </summary>
    public static readonly string[] FigureNames = ["Matches", "Wins", "Top three", "Time played", "Kills", "Deaths", "Best stage", "Most kills"];

    private bool _isInited;

    public override void Open()
    {
        SetUp();
        // The UTC day, not the local one, decides which daily best is looked up.
        Show(ProfileStore.Of(Runtime).Profile, Runtime.UtcToday);
    }

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        // Both Open and OnStart call this; attaching Close twice would open the main menu twice
        // per click.
        if (_isInited) return;
        _isInited = true;
        CloseButton.OnClick.AddListener(Close);
        BackgroundButton.OnClick.AddListener(Close);
    }

    public void Close() => UiManager.I!.Open(WindowType.Main);

    public void Show(PlayerProfile p, DateOnly today)
    {
        // A best stage of 0 is shown as a dash, while the other figures show their zeros as 0.
        string[] values =
        [
            N(p.Matches), N(p.Wins), N(p.TopThree), PlayTime(p.SecondsPlayed),
            N(p.Kills), N(p.Deaths), p.BestStage == 0 ? "–" : N(p.BestStage), N(p.MostKillsInMatch),
        ];
        // Stops at the shorter array, so a window whose Figures are still empty shows nothing
        // instead of throwing.
        for (var i = 0; i < Figures.Length && i < values.Length; i++) Figures[i].Value = values[i];
        BestsText.Value = DescribeBests(p, today);
        var earned = 0;
        for (var i = 0; i < MedalRows.Count && i < Medals.All.Count; i++)
        {
            // Medals are matched by id, so an id in the profile that is not in Medals.All adds
            // nothing to the count in the heading.
            var has = p.Medals.Contains(Medals.All[i].Id);
            if (has) earned++;
            MedalRows[i].Show(Medals.All[i], has);
        }
        MedalsHeading.Value = string.Create(CultureInfo.InvariantCulture, $"Medals  {earned} of {Medals.All.Count}");
    }

    /// <summary>Three lines: the best score in each town, the cuts by kind, and today's daily best.</summary>
    public static string DescribeBests(PlayerProfile p, DateOnly today)
    {
        var b = new StringBuilder("Best score ");
        for (var i = 0; i < Medals.Towns.Length; i++)
        {
            if (i > 0) b.Append(" · ");
            var town = Medals.Towns[i];
            // A town with no best score gives null and a dash; a stored best of 0 is still shown
            // as 0.
            b.Append(town).Append(' ').Append(p.BestScoreIn(town) is { } best ? N(best) : "–");
        }
        b.Append('\n').Append("Cut ");
        for (var i = 0; i < p.Cuts.Length && i < MatchReport.Kinds.Length; i++)
        {
            if (i > 0) b.Append(" · ");
            // Cuts and MatchReport.Kinds are paired by index. The singular is used for exactly 1,
            // so 0 takes the plural form.
            b.Append(N(p.Cuts[i])).Append(' ').Append(p.Cuts[i] == 1 ? MatchReport.Kinds[i].One : MatchReport.Kinds[i].Many);
        }
        // No daily best for that day gives null and "not played yet"; a best of 0 reads "best 0".
        b.Append('\n').Append("Daily ").Append(DailyMatch.Describe(today)).Append(": ")
            .Append(p.DailyBestOn(today) is { } daily ? "best " + N(daily) : "not played yet");
        return b.ToString();
    }

    /// <summary>
    /// Whole numbers with commas between thousands: 12345 becomes "12,345".
    /// </summary>
    private static string N(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string PlayTime(int seconds)
    {
        // Integer division drops the spare seconds, so 59 seconds read "0m". 3725 seconds are 62
        // minutes, shown as "1h 02m", with the minutes padded to two digits once there are hours.
        var minutes = seconds / 60;
        return minutes < 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes}m")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60:D2}m");
    }

    /// <summary>The window's layout: a tall paper panel over the dimmed town, its figures, bests and medals.</summary>
    public static RecordsWindow Build(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Records Window");
        root.SetActive(false);
        var background = BackgroundButton(root);
        var panel = Panel(root, "Panel", Center, Vector2.Zero, new Vector2(1000f, 1840f)).SceneObject;
        Label(panel, "Heading", "Records", UiTheme.TitleSize * 0.9f, UiTheme.Ink, Top, new Vector2(0f, -40f), new Vector2(900f, 120f));

        var figures = new Text[FigureNames.Length];
        for (var i = 0; i < FigureNames.Length; i++)
        {
            // Four cells to a row, their x running from -354 to 354 around the panel's centre.
            // Index 5, "Deaths", falls in column 1 of row 1, at x -118 and y -330.
            var column = i % 4;
            var row = i / 4;
            var cell = Panel(panel, FigureNames[i], Top, new Vector2(-354f + column * 236f, -180f - row * 150f), new Vector2(220f, 136f),
                UiTheme.PaperShade).SceneObject;
            figures[i] = Label(cell, "Value", "0", UiTheme.HeadingSize * 0.8f, UiTheme.Ink, Top, new Vector2(0f, -10f), new Vector2(210f, 80f));
            Label(cell, "Label", FigureNames[i], UiTheme.CaptionSize * 0.75f, UiTheme.InkSoft, Bottom, new Vector2(0f, 12f),
                new Vector2(210f, 40f), bold: false);
        }
        var bests = Label(panel, "Bests", "", UiTheme.CaptionSize * 0.72f, UiTheme.Ink, Top, new Vector2(0f, -478f), new Vector2(920f, 230f),
            bold: false);
        var heading = Label(panel, "Medals Heading", "Medals", UiTheme.BodySize * 0.9f, UiTheme.Ink, Top, new Vector2(0f, -722f),
            new Vector2(900f, 60f));

        var rows = new List<MedalRow>();
        for (var i = 0; i < Medals.All.Count; i++)
        {
            // The first row is at -792 and each next one 54 lower. The panel's height is fixed, so
            // a longer medal list brings the last row closer to the button at the bottom.
            var row = Rect(panel, $"Medal {i + 1}", Top, new Vector2(0f, -792f - i * MedalRowHeight), new Vector2(920f, MedalRowHeight - 6f)).SceneObject;
            var badge = Picture(row, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(50f), UiTheme.PaperShade, Sprite.Circle);
            // With the pivot on the left edge, as for the title and condition below, x is where
            // each part begins: badge 0 to 50, title 62 to 362, condition 392 to 920, the full
            // width of the row.
            badge.RectTransform.Pivot = new Vector2(0f, 0.5f);
            var star = Picture(badge.SceneObject, "Star", Center, Vector2.Zero, new Vector2(34f), UiTheme.SwitchOff, Sprite.Star);
            star.RectTransform.Pivot = Center;
            var title = Label(row, "Title", "", UiTheme.CaptionSize * 0.72f, UiTheme.Ink, new Vector2(0f, 0.5f), new Vector2(62f, 0f),
                new Vector2(300f, 50f), TextAnchor.MiddleLeft);
            title.RectTransform.Pivot = new Vector2(0f, 0.5f);
            var condition = Label(row, "Condition", "", UiTheme.CaptionSize * 0.64f, UiTheme.Ink, new Vector2(0f, 0.5f), new Vector2(392f, 0f),
                new Vector2(528f, 50f), TextAnchor.MiddleLeft, bold: false);
            condition.RectTransform.Pivot = new Vector2(0f, 0.5f);
            rows.Add(row.AddComponent<MedalRow>(m =>
            {
                m.Badge = badge;
                m.Star = star;
                m.Title = title;
                m.Condition = condition;
            }));
        }

        var close = PrimaryButton(panel, "Close Button", "DONE", Bottom, new Vector2(0f, 40f), new Vector2(520f, 120f));
        return root.AddComponent<RecordsWindow>(w =>
        {
            w.CloseButton = close;
            w.BackgroundButton = background;
            w.Figures = figures;
            w.BestsText = bests;
            w.MedalsHeading = heading;
            w.MedalRows = rows;
            w.BackButton = close;
        });
    }
}
