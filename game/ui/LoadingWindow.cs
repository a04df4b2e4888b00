using System.Collections;
using System.Numerics;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using static Ui.UiBuilder;

namespace Ui;

/// <summary>
/// Has the world builder spawn the town, once per scene, and shows its progress on a bar that carries on from
/// where the last scene's unloading bar stopped. When the town is complete it marks the world built and, one
/// frame later, opens the main menu.
/// </summary>
public sealed class LoadingWindow : BaseWindow
{
    public Image LoadProgress = null!;

    /// <summary>What opens when the town is complete: the main menu, or the match itself (--play, tests).</summary>
    public WindowType NextWindow = WindowType.Main;

    /// <summary>Shows the bar as a whole percentage (optional).</summary>
    public Text? PercentText;

    /// <summary>Turns while the town loads (optional).</summary>
    public RectTransform? Spinner;

    private bool _isLoading;
    private int _shownPercent = -1;
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();

    public override void Open()
    {
        SetFill(0f);
        if (_isLoading) return;
        _isLoading = true;
        var save = SaveManager.I;
        var start = save.Load.Get() / 100f;
        save.Load.Set(0);
        var span = 1f - start;
        var sceneType = save.GameScene.Get() != 0 ? WorldBuilder.SceneType.Second : WorldBuilder.SceneType.First;
        // Owned by the window manager rather than this window: opening this window again switches it off and on,
        // which would stop a routine of its own for good and leave the town half built.
        Runtime.Routines.Start(Build(p => SetFill(start + span * p), sceneType, Complete), UiManager.I);
        Runtime.Routines.Start(PrepareWindowsSoon(Runtime.Time.FrameCount), UiManager.I);
    }

    /// <summary>
    /// The other windows make ahead what their first opening would make (the match's first frame is its heaviest),
    /// eight frames into the loading: past the scene's first frame, which starts every component, and the first
    /// slices of the town, which are the slowest (a town takes some 140 frames to build).
    /// </summary>
    private IEnumerator PrepareWindowsSoon(long openedIn)
    {
        while (Runtime.Time.FrameCount < openedIn + 8) yield return null;
        UiManager.I?.PrepareWindows();
    }

    protected override void OnUpdate()
    {
        if (Spinner is not null)
        {
            var e = Spinner.Transform.LocalEulerAngles;
            Spinner.Transform.LocalEulerAngles = e with { Z = e.Z - 240f * Runtime.Time.RealDelta };
        }
    }

    private void Complete()
    {
        UiManager.I!.SetWorldBuilt();
        // The town's first sweep of the far scenery switches most trees off: done now, in a light frame, and not by
        // the sweep the match's start makes (which then finds little left to change).
        DisableFarObjects.I?.PositionUpdate();
        Runtime.Routines.Start(OpenMainNextFrame(Runtime.Time.FrameCount), UiManager.I);
    }

    private IEnumerator OpenMainNextFrame(long completedIn)
    {
        while (Runtime.Time.FrameCount == completedIn) yield return null;
        // Only from the loading screen: a window opened meanwhile (a test going straight into a match) stays.
        if (SceneObject.ActiveSelf) UiManager.I!.Open(NextWindow);
    }

    /// <summary>The town's build; without placement records loaded (the sandbox) the world is complete at once.</summary>
    private static IEnumerator Build(Action<float> progress, WorldBuilder.SceneType sceneType, Action complete)
    {
        var builders = new List<WorldBuilder>(1);
        LoadedAssets.I.FindAll(builders);
        if (builders.Count > 0 && WorldBuilder.I is { } builder) return builder.Load(progress, sceneType, complete);
        return Done(progress, complete);
    }

    private static IEnumerator Done(Action<float> progress, Action complete)
    {
        progress(1f);
        complete();
        yield break;
    }

    private void SetFill(float fill)
    {
        LoadProgress.FillAmount = fill;
        if (PercentText is null) return;
        var percent = Math.Clamp((int)MathF.Round(fill * 100f), 0, 100);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        PercentText.Value = Percents[percent];
    }

    /// <summary>The window laid out under the interface root <paramref name="canvas"/>, switched off.</summary>
    public static LoadingWindow Build(SceneObject canvas)
    {
        var root = WindowRoot(canvas, "Loading Window");
        root.SetActive(false);
        Fill(root, "Sky", UiTheme.Sky);

        // A poster of the reference shape behind everything, stretched to cover any window without distortion.
        var poster = Rect(root, "Poster", Center, Vector2.Zero, new Vector2(1080f, 1920f));
        poster.SceneObject.AddComponent<BackgroundScaler>();
        Picture(poster.SceneObject, "Sun Glow", Center, new Vector2(0f, 260f), new Vector2(1500f), UiTheme.Light.WithAlpha(0.08f), Sprite.Circle);
        Picture(poster.SceneObject, "Sun Glow Inner", Center, new Vector2(0f, 260f), new Vector2(980f), UiTheme.Light.WithAlpha(0.08f), Sprite.Circle);
        Picture(poster.SceneObject, "Far Hill", Center, new Vector2(-420f, -1180f), new Vector2(1500f, 900f), (UiTheme.Leaf * 0.85f).WithAlpha(1f), Sprite.Circle);
        Picture(poster.SceneObject, "Near Hill", Center, new Vector2(460f, -1240f), new Vector2(1600f, 900f), UiTheme.Leaf, Sprite.Circle);

        var spinner = SawIcon(root, "Spinner", Center, new Vector2(0f, 330f), 340f, UiTheme.Light, UiTheme.Sky);
        Title(root, "Title", UiTheme.GameTitle, UiTheme.DisplaySize, Center, new Vector2(0f, 20f), new Vector2(1000f, 240f));
        Label(root, "Caption", "Building the town", UiTheme.BodySize, UiTheme.Light, Center, new Vector2(0f, -190f), new Vector2(900f, 80f));
        var bar = ProgressBar(root, "Load Progress", Center, new Vector2(0f, -290f), new Vector2(760f, 64f));
        var percent = Label(root, "Percent", "0%", UiTheme.BodySize, UiTheme.Light, Center, new Vector2(0f, -390f), new Vector2(400f, 80f));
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
}
