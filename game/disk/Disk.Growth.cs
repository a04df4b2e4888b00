using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;

public partial class Disk
{
    public const float GrowTweenSeconds = 1.2f;

    public GrowStage GetCurrentStage() => GrowStages[_currentStageIndex];

    public float GetHeat() => _currentHeat;

    public void AddSize(int points)
    {
        _currentSizeIncreasePoints += points;
        Score += points;
        if (IsPlayer && SaveManager.I.Vibro.Get()) Runtime.Haptics.LightTap();
        if (_currentStageIndex == GrowStages.Length - 1)
        {
            OnScoreAdd?.Invoke(points, false);
            return;
        }
        var next = GrowStages[_currentStageIndex + 1];
        if (_currentSizeIncreasePoints < next.Points)
        {
            OnScoreAdd?.Invoke(points, false);
            return;
        }
        _currentStageIndex++;
        _currentSizeIncreasePoints = 0;
        _currentHeat += HeatPerObject;
        Size = next.Scale;
        UpdateIgnoreLayers();
        GrowModelTo(Size);
        UpdateColliderSize();
        UiDirectionControl.SetScale(Size);
        OnScoreAdd?.Invoke(points, true);
        OnSizeChange?.Invoke(Size);
    }

    // The saw's grow moves, used again once the tween runner has let go of them, so a stage up makes none. One the
    // runner still holds is never taken: a move always joins the end of the runner's list, as a new one would.
    private readonly List<TransformTween> _growMoves = new(4);

    private void GrowModelTo(float size)
    {
        StopGrowing();
        _diskObject.KillTweens();
        foreach (var move in _growMoves)
        {
            if (!move.IsFree) continue;
            move.RestartTo(new Vector3(size));
            return;
        }
        var made = _diskObject.TweenLocalScale(new Vector3(size), GrowTweenSeconds);
        made.SetEase(Ease.OutCubic);
        _growMoves.Add(made);
    }

    /// <summary>The saw's grow move stops where it is (as a killed one would), kept for the next stage up.</summary>
    private void StopGrowing()
    {
        foreach (var move in _growMoves) move.Stop();
    }

    private void HeatUpdate()
    {
        if (Time.Now - _lastHeatingCollisionTime < CollisionWindow) _currentHeat += CollisionHeat * Time.Delta;
        else _currentHeat -= CooldownSpeed * Time.Delta;
        _currentHeat = Math.Clamp(_currentHeat, 0f, 1f);
        _diskMaterial.SetFloat(Heat, _currentHeat);
        var c = Color.Lerp(RedEmmisiveColor, YellowEmmisiveColor, _currentHeat);
        var g = MathF.Pow(2f, 1.5f * _currentHeat);
        _diskMaterial.SetColor(EmmisiveColor, new Color(c.R * g, c.G * g, c.B * g, 1f));
    }

    /// <summary>Debug command: a hundred points at once.</summary>
    internal void AddPointsTest() => AddSize(100);

    /// <summary>Debug command: warms the saw as if it had scraped a wall.</summary>
    internal void AddHeatTest()
    {
        _currentHeat += 0.2f;
        _lastHeatingCollisionTime = Time.Now;
    }
}
