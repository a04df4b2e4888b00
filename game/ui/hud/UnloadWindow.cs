using System.Collections;
using System.Numerics;
using Ai;
using CustomAnalytics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Tears the town down behind a progress bar: the disks, then the trees, a twentieth of the trees' number per
/// frame, then the rest of the town (houses, props, ground) in batches sized so that a frame stays short; leaves
/// where the bar ended for the next loading window and loads the start-up scene. Only this interface and the
/// camera are left for the scene load itself.
/// </summary>
public sealed class UnloadWindow : BaseWindow
{
    public const float EndFraction = 0.15f;
    public const float StepRate = 0.05f;
    public const int StartupScene = 0;

    public Image LoadProgress = null!;

    /// <summary>Objects (counting everything under them) removed in the first frame of the rest of the town.</summary>
    public const int FirstBatch = 600;

    /// <summary>A frame of the teardown longer than this halves the next batch; one under half of it grows it.</summary>
    public const double FrameBudgetMs = 12.0;

    private readonly List<Disk> _disks = new();
    private readonly List<Tree> _trees = new();
    private readonly List<SceneObject> _rest = new();

    /// <summary>Objects destroyed by the routine so far.</summary>
    public int Removed { get; private set; }

    public override void Open() => Runtime.Routines.Start(Unloading());

    public IEnumerator Unloading()
    {
        _disks.Clear();
        _disks.AddRange(DiskManager.GetItems());
        _trees.Clear();
        _trees.AddRange(TreeManager.GetItems());
        var count = _trees.Count;
        Removed = 0;
        var step = (int)MathF.Ceiling(count * StepRate);
        // No bot acts while the town is torn down.
        if (StateMachineManager.I is { } bots) bots.SceneObject.Destroy();
        for (var i = _disks.Count - 1; i >= 0; i--)
        {
            if (ObjectLife.IsAlive(_disks[i])) _disks[i].SceneObject.Destroy();
            if (Advance(step, count)) yield return null;
        }
        for (var i = _trees.Count - 1; i >= 0; i--)
        {
            if (ObjectLife.IsAlive(_trees[i])) _trees[i].SceneObject.Destroy();
            if (Advance(step, count)) yield return null;
        }
        _disks.Clear();
        _trees.Clear();
        var restFrames = TheRestOfTheTown();
        while (restFrames.MoveNext()) yield return restFrames.Current;
        SaveManager.I.Load.Set((int)MathF.Round(EndFraction * 100f));
        Runtime.Scenes.LoadScene(StartupScene);
    }

    /// <summary>
    /// Everything else that would go with the scene, a batch a frame: the batch halves after a frame over
    /// <see cref="FrameBudgetMs"/> and grows after a quick one.
    /// </summary>
    private IEnumerator TheRestOfTheTown()
    {
        _rest.Clear();
        var keep = RootOf(Transform);
        var cameraObject = Ripsaw.Engine.Rendering.Camera.Main;
        var camera = cameraObject is null ? null : RootOf(cameraObject.Transform);
        var objects = Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent is not null || o.SurvivesSceneLoads || o.IsDestroyed || o.IsDestroyPending) continue;
            if (o.Transform == keep || o.Transform == camera) continue;
            _rest.Add(o);
        }
        var batch = FirstBatch;
        var index = _rest.Count - 1;
        while (index >= 0)
        {
            var weight = 0;
            while (index >= 0 && weight < batch)
            {
                var o = _rest[index--];
                if (!o.IsAlive() || o.IsDestroyPending) continue;
                weight += CountWithChildren(o.Transform);
                o.Destroy();
            }
            // The last batch goes with the scene load itself, in this same frame.
            if (index < 0) break;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            yield return null;
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (ms > FrameBudgetMs) batch = Math.Max(50, batch / 2);
            else if (ms < FrameBudgetMs / 2) batch = Math.Min(100_000, batch + batch / 2);
        }
        _rest.Clear();
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }

    private static int CountWithChildren(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += CountWithChildren(t.GetChild(i));
        return n;
    }

    /// <summary>Counts one removal; true when the bar moves and a frame should pass.</summary>
    private bool Advance(int step, int count)
    {
        Removed++;
        if (step <= 0 || Removed % step != 0) return false;
        LoadProgress.FillAmount = EndFraction * Removed / count;
        return true;
    }

    /// <summary>The window laid out under the interface root <paramref name="root"/>, switched off.</summary>
    public static UnloadWindow Build(SceneObject root)
    {
        var parent = root.Transform;
        MatchFlow.EnsureAnalytics(root.Runtime);
        var w = UiBuilder.MatchWindowRoot<UnloadWindow>("Unloading Window", parent);
        // Opaque: the town is taken down out of sight.
        UiBuilder.Backdrop(UiBuilder.Stretch("Veil", w.Transform), UiTheme.Ink, 0f);
        UiBuilder.TextIn(UiBuilder.Element("Caption", w.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 120f)),
            "NEXT TOWN", 90f, UiTheme.Sun);
        var barSize = new Vector2(760f, 64f);
        UiBuilder.Picture(w.SceneObject, "Bar Frame", UiBuilder.Center, new Vector2(0f, -40f), barSize + new Vector2(16f),
            UiTheme.Paper.WithAlpha(0.18f), null, (barSize.Y + 16f) / 2f);
        w.LoadProgress = UiBuilder.ProgressBar(w.SceneObject, "Bar", UiBuilder.Center, new Vector2(0f, -40f), barSize);
        return w;
    }
}
