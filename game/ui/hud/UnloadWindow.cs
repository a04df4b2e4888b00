using System.Collections;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Tears the town down behind a progress bar: the disks, then the trees, a twentieth of the trees' number per
/// frame; leaves where the bar ended for the next loading window and loads the start-up scene.
/// </summary>
public sealed class UnloadWindow : BaseWindow
{
    public const float EndFraction = 0.15f;
    public const float StepRate = 0.05f;
    public const int StartupScene = 0;

    public Image LoadProgress = null!;

    private readonly List<Disk> _disks = new();
    private readonly List<Tree> _trees = new();

    /// <summary>Objects destroyed by the routine so far.</summary>
    public int Removed { get; private set; }

    /// <summary>Called before the disks go, so nothing steers them while the town is torn down.</summary>
    public Action? StopBots;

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
        StopBots?.Invoke();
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
        SaveManager.I.Load.Set((int)MathF.Round(EndFraction * 100f));
        Runtime.Scenes.LoadScene(StartupScene);
    }

    /// <summary>Counts one removal; true when the bar moves and a frame should pass.</summary>
    private bool Advance(int step, int count)
    {
        Removed++;
        if (step <= 0 || Removed % step != 0) return false;
        LoadProgress.FillAmount = EndFraction * Removed / count;
        return true;
    }
}
