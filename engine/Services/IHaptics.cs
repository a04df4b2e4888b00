namespace Ripsaw.Engine;

/// <summary>Haptic feedback: a light tap, and a long rumble for a hard blow.</summary>
public interface IHaptics
{
    void LightTap();

    void LongRumble();
}
