using System.Collections;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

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
}
