namespace Ripsaw.Engine.Tweens;

/// <summary>Easing curves. <see cref="Default"/> is the library's default curve, an out-quad.</summary>
public enum Ease
{
    Default,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InCirc,
    OutCirc,
    InOutCirc,
}
