/*
 * Each window is built in code as a tree of UI elements: Build picks a private builder by window
 * type, the builder lays out its parts with HudLook and UiBuilder, then hands the parts that
 * change to the window's fields. Root makes every window switched off, and nothing here switches
 * one on. Parts drawn later lie over earlier ones, so the order of the calls is part of the
 * layout. The texts, rows and banners that depend on the match start empty or hidden, and the
 * match's component classes fill them through the references set here.
 */
using System.Numerics;
using CustomAnalytics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Builds the windows of the match and its end (in-game HUD, death, time-out, scoreboard, unloading), and the
/// run-wide analytics objects when they are missing.
/// </summary>
public static class MatchWindows
{
    /// <summary>
    /// Row i starts ScoreboardRowsTop + i * ScoreboardRowHeight under the card's top, so the
    /// twelfth runs from 260 + 11 * 78 = 1118 to 1188.
    /// </summary>
    public const int ScoreboardRows = 12;
    /// <summary>
    /// The distance from one row's top to the next, not the row's own height: a row is 8 shorter
    /// (70), which leaves the gap.
    /// </summary>
    public const float ScoreboardRowHeight = 78f;

    /// <summary>Where the first row starts under the card's top: below the title and the placing line.</summary>
    public const float ScoreboardRowsTop = 260f;

    /// <summary>Room on the scoreboard's card for the records block above the report.</summary>
    public const float RecordsHeight = 470f;

    /// <summary>The window of <paramref name="type"/> under <paramref name="parent"/>; a type not built here is an error.</summary>
    public static BaseWindow Build(Transform parent, WindowType type)
    {
        var runtime = parent.SceneObject.Runtime;
        // Runs before the type is looked at, so the analytics objects exist by the time any window
        // is built.
        EnsureAnalytics(runtime);
        // The scoreboard's report goes on an object of its own, apart from the window, which
        // starts switched off. A report counts only from when it exists, so the scoreboard must be
        // built before the match starts, not when it ends, for its cuts and times to be complete.
        return type switch
        {
            WindowType.InGame => InGame(parent, HudTemplates.Of(runtime)),
            WindowType.Death => Death(parent),
            WindowType.Timeout => TimeOut(parent),
            WindowType.Scoreboard => Scoreboard(parent, new SceneObject("Match Report").AddComponent<MatchReport>()),
            WindowType.Unloading => Unloading(parent),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a window of the match."),
        };
    }

    /// <summary>The analytics and social clients live for the whole run; the first scene that needs them makes them.</summary>
    public static void EnsureAnalytics(Runtime runtime)
    {
        // This one check stands for both components: where GameplayAnalytics is found, SocialSdk
        // is not looked for, so the two should stay together on one holder.
        if (GameplayAnalytics.Current(runtime) is not null) return;
        var holder = new SceneObject("Analytics");
        holder.AddComponent<GameplayAnalytics>();
        holder.AddComponent<SocialSdk>();
    }

    /// <summary>
    /// Makes a window's base: a stretched, switched-off element with a scaler and the window
    /// component of type T. The caller adds the children and must set the window's references
    /// before it is shown.
    /// </summary>
    private static T Root<T>(string name, Transform parent) where T : BaseWindow, new()
    {
        var rect = HudLook.Stretch(name, parent);
        // Switched off before the components go on, so a half-built window is not seen while its
        // builder is still adding parts.
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<WindowScaler>();
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Builds the HUD with its changing parts at rest: the clock at zeros, the board's rows, the
    /// titles and the countdown banners hidden. The arrow and the points text are not built here
    /// but come from the templates.
    /// </summary>
    private static InGameWindow InGame(Transform parent, HudTemplates templates)
    {
        var w = Root<InGameWindow>("In-Game Window", parent);
        var t = w.Transform;
        var top = new Vector2(0.5f, 1f);
        // First, so the clock, the board and the titles draw over the arrows.
        var arrows = HudLook.Stretch("Arrow Area", t);

        var clock = HudLook.Element("Clock", t, top, new Vector2(0f, -36f), new Vector2(340f, 126f), new Vector2(0.5f, 1f));
        HudLook.Panelled(clock, HudLook.Panel, 44f);
        // Left to right, the order in which TimerTexts gets them. With boxes 66 wide, the inner
        // digits at -54 and 54 end at -21 and 21, which leaves 42 for the colon's box of 40.
        var digits = new Text[4];
        float[] xs = [-117f, -54f, 54f, 117f];
        for (var i = 0; i < 4; i++)
        {
            var d = HudLook.Element($"Digit {i + 1}", clock.Transform, new Vector2(0.5f, 0.5f), new Vector2(xs[i], 0f), new Vector2(66f, 110f));
            digits[i] = HudLook.Label(d, "0", 98f, HudLook.TextColor);
        }
        HudLook.Label(HudLook.Element("Colon", clock.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(40f, 110f)),
            ":", 90f, HudLook.TextColor);

        // Reaches from 190 to 270 under the top edge; the kill feed starts at 290, so moving or
        // growing this panel means moving the feed as well.
        var kills = HudLook.Element("Kills", t, new Vector2(0f, 1f), new Vector2(32f, -190f), new Vector2(300f, 80f), new Vector2(0f, 1f));
        HudLook.Panelled(kills, HudLook.Panel, 40f);
        var killText = HudLook.Caption("Kills Text", kills.Transform, "Kills: 0", 50f, HudLook.Accent);
        var feed = KillFeedOf(t);

        // Four rows, 76 apart and 66 tall, down the right side. They are pinned by their right
        // edge, so a row that changes width grows to the left and keeps its margin of 32.
        var rows = new List<InGameScoreItem>();
        for (var i = 0; i < 4; i++)
        {
            var row = HudLook.Element($"Board Row {i + 1}", t, new Vector2(1f, 1f), new Vector2(-32f, -190f - i * 76f),
                new Vector2(300f, 66f), new Vector2(1f, 1f));
            // A paper pill under the disk's colour: the rivals' see-through colours stay light over any ground,
            // so the dark text on them reads everywhere.
            HudLook.Panelled(row, UiTheme.Paper, 33f);
            // This layer, not the paper under it, is what the row gets as its Background, so
            // recolouring a row leaves the paper as it is.
            var background = HudLook.Panelled(HudLook.Stretch("Colour", row.Transform), HudLook.Panel, 33f);
            row.SceneObject.AddComponent<ContentSizeFitter>(f => f.Padding = new Vector4(28f, 28f, 0f, 0f));
            var text = HudLook.Caption("Score Text", row.Transform, "", 40f, UiTheme.Ink, outlined: false);
            // Hung by its right edge from the row's left edge, 10 outside it, so the star follows
            // when the row's width changes and takes no room from the text.
            var star = HudLook.Element("Player Star", row.Transform, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(56f, 56f),
                new Vector2(1f, 0.5f));
            var starImage = star.SceneObject.AddComponent<Image>();
            starImage.Sprite = Sprite.Star;
            starImage.Color = HudLook.Accent;
            starImage.RaycastTarget = false;
            star.SceneObject.SetActive(false);
            // The callback sets the references of this pass of the loop: background, text and star
            // are declared inside the loop, so each row keeps its own.
            rows.Add(row.SceneObject.AddComponent<InGameScoreItem>(r =>
            {
                r.Background = background;
                r.ScoreText = text;
                r.PlayerMark = star.SceneObject;
            }));
            row.SceneObject.SetActive(false);
        }

        // Under the player's saw, where nothing of the board or the clock is, in a short window too.
        var sizeUp = Title(t, "Size Up Title", "SIZE UP!", HudLook.Accent, new Vector2(0f, -250f));
        // Shares the size-up title's place, so the two overlap if both play at once.
        var killTitle = Title(t, "Kill Title", "KILL!", HudLook.Danger, new Vector2(0f, -250f));

        // Over the clock, which it stands for while it shows (it carries the seconds).
        var banner30 = HudLook.Element("Last 30 Seconds", t, top, new Vector2(0f, -30f), new Vector2(640f, 134f), new Vector2(0.5f, 1f));
        // The banner spans 30 to 164 under the top edge and the clock 36 to 162, so the clock is
        // wholly covered. Changing the height or place of one calls for a check of the other.
        HudLook.Panelled(banner30, HudLook.PanelSolid, 50f);
        // The window gets this group rather than the panel, so one alpha fades the panel and both
        // texts together.
        var group30 = banner30.SceneObject.AddComponent<CanvasGroup>();
        HudLook.Label(HudLook.Element("Caption", banner30.Transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(380f, 110f),
            new Vector2(0f, 0.5f)), "HURRY UP!", 60f, HudLook.TextColor, TextAnchor.MiddleLeft);
        var text30 = HudLook.Label(HudLook.Element("Seconds", banner30.Transform, new Vector2(1f, 0.5f), new Vector2(-44f, 0f),
            new Vector2(200f, 110f), new Vector2(1f, 0.5f)), "30s", 84f, HudLook.Accent, TextAnchor.MiddleRight);
        banner30.SceneObject.SetActive(false);

        // Starts at 170, just below the clock (162) and the 30-second banner (164), so it can show
        // together with either.
        var banner5 = HudLook.Element("Last Five Seconds", t, top, new Vector2(0f, -170f), new Vector2(300f, 240f), new Vector2(0.5f, 1f));
        var group5 = banner5.SceneObject.AddComponent<CanvasGroup>();
        var text5 = HudLook.Label(banner5, "5", 200f, HudLook.Danger);
        // The outline is there because Label put it on this element, so this line has to come
        // after Label; without an outline it would throw.
        banner5.SceneObject.GetComponent<Outline>()!.EffectDistance = new Vector2(6f, -6f);
        banner5.SceneObject.SetActive(false);

        w.InGameScoreItems = rows;
        w.Feed = feed;
        // Neither the board's rows nor the kill feed are in this list; the window holds those
        // through InGameScoreItems and Feed.
        w.KeepClear = [clock, kills, sizeUp, killTitle, banner30, banner5];
        w.KillScoreText = killText;
        w.TimerTexts = digits;
        w.SizeUpPanel = sizeUp;
        w.KillPanel = killTitle;
        w.ArrowArea = arrows.Transform;
        w.DiskArrowTemplate = templates.Arrow;
        w.PlusOneScoreTemplate = templates.PointsText;
        w.Last30SecondsTimer = group30;
        w.Last30SecondsText = text30;
        w.LastFiveSecondsTimer = group5;
        w.LastFiveSecondsText = text5;
        return w;
    }

    /// <summary>The kill feed under the kill counter: four lines, newest on top, each "eater ate victim".</summary>
    private static KillFeed KillFeedOf(Transform parent)
    {
        // The step between lines. Each line is 4 shorter, and the root is four steps high, so a
        // different number of lines means changing the root's height as well as the array.
        const float lineHeight = 50f;
        var root = HudLook.Element("Kill Feed", parent, new Vector2(0f, 1f), new Vector2(36f, -290f), new Vector2(560f, 4 * lineHeight),
            new Vector2(0f, 1f));
        var lines = new KillFeedLine[4];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = HudLook.Element($"Line {i + 1}", root.Transform, new Vector2(0f, 1f), new Vector2(0f, -i * lineHeight),
                new Vector2(560f, lineHeight - 4f), new Vector2(0f, 1f));
            // A group for each line, so that one line can fade without the others.
            var group = line.SceneObject.AddComponent<CanvasGroup>();
            // All three parts start at the line's left edge, on top of each other, because the
            // width of the names is not known yet; KillFeedLine gets the three texts to work with.
            Text Part(string name, string value, Color color) =>
                HudLook.Label(HudLook.Element(name, line.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, lineHeight - 4f),
                    new Vector2(0f, 0.5f)), value, 34f, color, TextAnchor.MiddleLeft);
            var eater = Part("Eater", "", HudLook.TextColor);
            var verb = Part("Verb", "ate", HudLook.TextColor);
            var victim = Part("Victim", "", HudLook.TextColor);
            lines[i] = line.SceneObject.AddComponent<KillFeedLine>(l =>
            {
                l.Eater = eater;
                l.Verb = verb;
                l.Victim = victim;
                l.Group = group;
            });
            line.SceneObject.SetActive(false);
        }
        // The array runs from top to bottom, index 0 being the top line. The root stays on; only
        // its lines are hidden.
        return root.SceneObject.AddComponent<KillFeed>(f => f.Lines = lines);
    }

    /// <summary>
    /// Makes a hidden pop-up title that RiseAndFade moves. The position is where the rise ends:
    /// played with a distance of 100, a title at -250 starts at -350 and comes to rest at -250.
    /// </summary>
    private static RectTransform Title(Transform parent, string name, string caption, Color color, Vector2 position)
    {
        var rect = HudLook.Element(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(900f, 150f));
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        HudLook.Label(rect, caption, 116f, color);
        var outline = rect.SceneObject.GetComponent<Outline>()!;
        outline.EffectDistance = new Vector2(6f, -6f);
        // FadedText is left unset, since the group's alpha already fades the caption. While
        // Finished is unset too, the title switches itself off when its fade ends, 0.7 seconds of
        // game time after Play.
        rect.SceneObject.AddComponent<RiseAndFade>(m =>
        {
            m.Group = group;
            m.Outline = outline;
        });
        rect.SceneObject.SetActive(false);
        return rect;
    }

    /// <summary>A scrim over the match and an ink card in the middle; returns the card's outer rectangle.</summary>
    private static RectTransform Card(Transform window, Vector2 size)
    {
        // Made before the card, so it lies over the match but under the card.
        HudLook.Panelled(HudLook.Stretch("Veil", window), HudLook.Veil, 0f);
        var face = UiBuilder.Panel(window.SceneObject, "Card", UiBuilder.Center, Vector2.Zero, size, HudLook.PanelSolid);
        face.RaycastTarget = false;
        // Panel returns the inner face, so this goes one level up. Content added to the outer
        // rectangle comes after the face and is drawn over it, and FitInParent there acts on the
        // card and its content as one.
        var card = face.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        card.SceneObject.AddComponent<FitInParent>();
        return card;
    }

    /// <summary>
    /// The height y is measured from the card's bottom edge, so the button stays near that edge
    /// whatever the card's height.
    /// </summary>
    private static Button Button(RectTransform card, string name, string caption, float y) =>
        UiBuilder.PrimaryButton(card.SceneObject, name, caption, UiBuilder.Bottom, new Vector2(0f, y));

    /// <summary>
    /// The killer and score texts start empty; the window fills them through the references set at
    /// the end.
    /// </summary>
    private static DeathWindow Death(Transform parent)
    {
        var w = Root<DeathWindow>("Death Window", parent);
        var card = Card(w.Transform, new Vector2(860f, 800f));
        var top = new Vector2(0.5f, 1f);
        HudLook.Label(HudLook.Element("Title", card.Transform, top, new Vector2(0f, -60f), new Vector2(800f, 130f), new Vector2(0.5f, 1f)),
            "YOU WERE EATEN", 86f, HudLook.Danger);
        var killer = HudLook.Label(HudLook.Element("Killer", card.Transform, top, new Vector2(0f, -195f), new Vector2(800f, 100f),
            new Vector2(0.5f, 1f)), "", 62f, HudLook.TextColor);
        var score = HudLook.Label(HudLook.Element("Score", card.Transform, top, new Vector2(0f, -305f), new Vector2(800f, 100f),
            new Vector2(0.5f, 1f)), "", 58f, HudLook.TextColor);
        var button = Button(card, "Respawn Button", "RESPAWN", 150f);
        HudLook.Label(HudLook.Element("Hint", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(800f, 70f)),
            "Enter, Space or A", UiTheme.CaptionSize, HudLook.Muted, outlined: false);
        w.RespawnButton = button;
        w.ScoreText = score;
        w.KillerText = killer;
        // The score goes in at {0}; a changed wording must keep that slot.
        w.ScoreFormat = "Score {0}";
        return w;
    }

    /// <summary>
    /// Has no button and sets no field of its window: the banner's text is fixed, so there is
    /// nothing to fill in.
    /// </summary>
    private static TimeOutWindow TimeOut(Transform parent)
    {
        var w = Root<TimeOutWindow>("Time-Out Window", parent);
        HudLook.Panelled(HudLook.Stretch("Veil", w.Transform), HudLook.Veil, 0f);
        var banner = HudLook.Element("Banner", w.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 260f));
        HudLook.Panelled(banner, HudLook.PanelSolid, 70f);
        var text = HudLook.Caption("Caption", banner.Transform, "TIME'S UP!", 150f, HudLook.Accent);
        text.SceneObject.GetComponent<Outline>()!.EffectDistance = new Vector2(6f, -6f);
        return w;
    }

    /// <summary>
    /// Lays the card out from both ends: title, placing and rows hang from its top, while the
    /// report, records, button and hint stand on its bottom. If the card's height changes, the two
    /// groups move apart or together.
    /// </summary>
    private static ScoreboardWindow Scoreboard(Transform parent, MatchReport report)
    {
        var w = Root<ScoreboardWindow>("Scoreboard Window", parent);
        var card = Card(w.Transform, new Vector2(940f, 1500f));
        var top = new Vector2(0.5f, 1f);
        HudLook.Label(HudLook.Element("Title", card.Transform, top, new Vector2(0f, -40f), new Vector2(860f, 130f), new Vector2(0.5f, 1f)),
            "RESULTS", 96f, HudLook.Accent);
        // Runs from 165 to 245 under the card's top, 15 short of the first row.
        var place = HudLook.Label(HudLook.Element("Place", card.Transform, top, new Vector2(0f, -165f), new Vector2(860f, 80f),
            new Vector2(0.5f, 1f)), "", 54f, HudLook.TextColor);
        var burst = WinBurstOf(card.Transform);
        var rows = new List<ScoreboardItem>();
        for (var i = 0; i < ScoreboardRows; i++)
        {
            var row = HudLook.Element($"Row {i + 1}", card.Transform, top, new Vector2(0f, -ScoreboardRowsTop - i * ScoreboardRowHeight),
                new Vector2(840f, ScoreboardRowHeight - 8f), new Vector2(0.5f, 1f));
            // The highlight first and the text third: the row finds them by position.
            var highlight = HudLook.Panelled(HudLook.Stretch("Player Background", row.Transform), HudLook.Accent.WithAlpha(0.28f), 35f);
            highlight.SceneObject.SetActive(false);
            // The rank is the second child, which Setup passes over. Its number belongs to the
            // row's place and is written once, here.
            HudLook.Label(HudLook.Element("Rank", row.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(90f, 70f),
                new Vector2(0f, 0.5f)), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44f,
                new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft, outlined: false);
            HudLook.Label(HudLook.Element("Title", row.Transform, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(690f, 70f),
                new Vector2(0f, 0.5f)), "", 46f, Color.White, TextAnchor.MiddleLeft);
            var item = row.SceneObject.AddComponent<ScoreboardItem>();
            // Called by hand so that the row's references are set whether or not OnCreate has run
            // yet. It must follow the three children, because Setup returns without setting
            // anything when there are fewer.
            item.Setup();
            rows.Add(item);
            row.SceneObject.SetActive(false);
        }
        // These three blocks are placed by their bottom edges and must not meet: the report takes
        // 330 to 500 above the card's bottom, the medals 545 to 715 and the bests 740 to 990.
        var reportText = HudLook.Label(HudLook.Element("Report", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f),
            new Vector2(860f, 170f), new Vector2(0.5f, 0f)), "", 36f, new Color(1f, 1f, 1f, 0.85f), outlined: false);
        var bestText = HudLook.Label(HudLook.Element("Best", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 740f),
            new Vector2(860f, 250f), new Vector2(0.5f, 0f)), "", 34f, HudLook.TextColor, outlined: false);
        var medalText = HudLook.Label(HudLook.Element("Medals", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 545f),
            new Vector2(860f, 170f), new Vector2(0.5f, 0f)), "", 32f, HudLook.Accent, outlined: false);
        // This component records a match once and is not reset, and the report's counts are not
        // reset either, so each match needs a newly built scoreboard.
        var records = w.SceneObject.AddComponent<ScoreboardRecords>(r =>
        {
            r.BestText = bestText;
            r.MedalText = medalText;
        });
        var button = Button(card, "Continue Button", "NEXT MATCH", 130f);
        HudLook.Label(HudLook.Element("Hint", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(800f, 60f)),
            "Enter, Space or A", UiTheme.CaptionSize, HudLook.Muted, outlined: false);
        w.Records = records;
        w.ScoreboardItems = rows;
        w.ContinueButton = button;
        w.PlaceText = place;
        w.Burst = burst;
        w.ReportText = reportText;
        w.Report = report;
        w.Card = card;
        return w;
    }

    /// <summary>Confetti pieces in the accent colours behind the scoreboard's title, shown for a win.</summary>
    private static WinBurst WinBurstOf(Transform card)
    {
        // The pieces all start at the centre of this small root, so the burst spreads from one
        // point, 110 under the card's top.
        var root = HudLook.Element("Win Burst", card, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(10f, 10f));
        Color[] colours = [UiTheme.Sun, UiTheme.Coral, UiTheme.Leaf, UiTheme.Sky, UiTheme.Paper];
        var pieces = new Image[36];
        for (var i = 0; i < pieces.Length; i++)
        {
            // Each third piece is a 30 by 30 square with corners of 15, which makes it a disc; the
            // rest are strips. Shapes repeat every 3 pieces and colours every 5, so both shapes
            // come in all five colours.
            var size = i % 3 == 0 ? new Vector2(30f, 30f) : new Vector2(18f, 34f);
            var piece = HudLook.Element($"Piece {i + 1}", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            pieces[i] = HudLook.Panelled(piece, colours[i % colours.Length], i % 3 == 0 ? 15f : 3f);
        }
        root.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent<WinBurst>(b => b.Pieces = pieces);
    }

    private static UnloadWindow Unloading(Transform parent)
    {
        var w = Root<UnloadWindow>("Unloading Window", parent);
        // Opaque: the town is taken down out of sight.
        HudLook.Panelled(HudLook.Stretch("Veil", w.Transform), UiTheme.Ink, 0f);
        HudLook.Label(HudLook.Element("Caption", w.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 120f)),
            "NEXT TOWN", 90f, HudLook.Accent);
        var barSize = new Vector2(760f, 64f);
        // The frame is 16 larger than the bar both ways, 776 by 80, which shows as a border of 8
        // all round. Its corner radius is half its height, 40, for round ends. It is made first so
        // that the bar is drawn over it.
        UiBuilder.Picture(w.SceneObject, "Bar Frame", UiBuilder.Center, new Vector2(0f, -40f), barSize + new Vector2(16f),
            UiTheme.Paper.WithAlpha(0.18f), null, (barSize.Y + 16f) / 2f);
        w.LoadProgress = UiBuilder.ProgressBar(w.SceneObject, "Bar", UiBuilder.Center, new Vector2(0f, -40f), barSize);
        return w;
    }
}
