/*
 * Builds the particle bursts for disk contacts: Create makes two templates and hands them to the
 * private constructor, while DecorateWoodChips adds a burst to an object the caller owns.
 * GameContent creates the set once and passes both templates and that method on to the disk
 * templates.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>Simple spark and chip bursts used until the full effect set is in.</summary>
public sealed class PlaceholderEffects
{
    private PlaceholderEffects(SceneObject sparks, SceneObject woodSparks)
    {
        Sparks = sparks;
        WoodSparks = woodSparks;
    }

    public SceneObject Sparks { get; }
    public SceneObject WoodSparks { get; }

    public static PlaceholderEffects Create()
    {
        var sparks = SceneObject.CreateTemplate("Sparks");
        sparks.Layer = GameLayers.Effects;
        // No colours are set here, so the burst keeps the defaults of ParticleBurst; the wood
        // sparks below likewise keep its default speeds and size.
        sparks.AddComponent<ParticleBurst>(p =>
        {
            p.PlayOnEnable = true;
            p.BurstCount = 5;
            p.Lifetime = 0.35f;
            p.MinSpeed = 3f;
            p.MaxSpeed = 7f;
            p.Size = 0.07f;
        });
        var woodSparks = SceneObject.CreateTemplate("Wood Sparks");
        woodSparks.Layer = GameLayers.Effects;
        woodSparks.AddComponent<ParticleBurst>(p =>
        {
            p.PlayOnEnable = true;
            p.BurstCount = 4;
            p.Lifetime = 0.4f;
            p.StartColor = Color.FromHex("#FFE08A");
            p.EndColor = Color.FromHex("#C8782A");
        });
        return new PlaceholderEffects(sparks, woodSparks);
    }

    /// <summary>
    /// Uses no state of this object. Each call adds another ParticleBurst, so call it once per
    /// chips object.
    /// </summary>
    public void DecorateWoodChips(SceneObject chips)
    {
        chips.Layer = GameLayers.Effects;
        chips.AddComponent<ParticleBurst>(p =>
        {
            p.PlayOnEnable = true;
            p.BurstCount = 10;
            p.Lifetime = 0.5f;
            p.StartColor = Color.FromHex("#C08A4E");
            p.EndColor = Color.FromHex("#8A5A2B");
            p.Lit = true;
            p.Size = 0.1f;
        });
    }
}
