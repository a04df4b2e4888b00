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
        _diskObject.KillTweens();
        _diskObject.TweenLocalScale(new Vector3(Size), GrowTweenSeconds).SetEase(Ease.OutCubic);
        UpdateColliderSize();
        UiDirectionControl.SetScale(Size);
        OnScoreAdd?.Invoke(points, true);
        OnSizeChange?.Invoke(Size);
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
