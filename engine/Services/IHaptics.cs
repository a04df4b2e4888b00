namespace Ripsaw.Engine;

/// <summary>Haptic feedback: a light tap.</summary>
public interface IHaptics
{
    void LightTap();
}
