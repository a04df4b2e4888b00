namespace Ripsaw.Engine.Tweens;

/// <summary>How a looping tween starts its next run: from the start again, or back the other way.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
