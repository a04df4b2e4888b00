using Ripsaw.Engine;

/// <summary>
/// Fills the object pool with the disks' sparks and wood sparks in the town's first frames, so that the contacts of a
/// match take them from the pool instead of copying templates. All disks share them; the counts cover a busy match.
/// </summary>
public sealed class EffectsWarmUp : Component
{
    public const int Sparks = 96;
    public const int WoodSparks = 160;

    public EffectsLibrary? Effects;

    protected override void OnStart()
    {
        if (Effects is null) return;
        Runtime.Pool.Prewarm(Effects.Sparks, Sparks);
        Runtime.Pool.Prewarm(Effects.WoodSparks, WoodSparks);
    }
}
