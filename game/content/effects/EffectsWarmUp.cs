using Ripsaw.Engine;

/// <summary>
/// Fills the object pool with the disks' sparks and wood sparks, and makes saw fragments ahead, in the town's first
/// frames, so that the contacts and deaths of a match take them from there instead of making new ones. All disks share
/// them; the counts cover a busy match.
/// </summary>
public sealed class EffectsWarmUp : Component
{
    public const int Sparks = 96;
    public const int WoodSparks = 160;

    /// <summary>Saw fragments made ahead: nine a broken saw, for several saws breaking within a fragment's life.</summary>
    public const int SawFragments = 90;

    public EffectsLibrary? Effects;

    protected override void OnStart()
    {
        if (Effects is null) return;
        Runtime.Pool.Prewarm(Effects.Sparks, Sparks);
        Runtime.Pool.Prewarm(Effects.WoodSparks, WoodSparks);
        Runtime.Physics.Demolition.MakeSpareFragments(SawFragments, Effects.DressSpareFragment);
    }
}
