namespace Ripsaw.Engine.Rendering;

/// <summary>The shaders the renderer knows. A material names one of them.</summary>
public static class ShaderNames
{
    /// <summary>Vertex colour × "_Color", lit by the sun and the ambient light.</summary>
    public const string Lit = "Lit";

    /// <summary>Lit, with a gentle sway of the vertices by height (grass, leaves).</summary>
    public const string Foliage = "Foliage";

    /// <summary>Vertex colour × "_Color" without lighting.</summary>
    public const string Unlit = "Unlit";

    /// <summary>The saw blade: lit metal whose teeth glow with "_EmmisiveColor", stronger with "_Heat" (0 to 1).</summary>
    public const string Saw = "Saw";

    /// <summary>A soft dark disc laid on the ground, as dark as "_ShadowIntensity" (0 to 1). Transparent.</summary>
    public const string Shadow = "Shadow";

    /// <summary>Lit and transparent by the alpha of "_Color": scenery the player can see through.</summary>
    public const string SeeThrough = "SeeThrough";

    /// <summary>Unlit vertex colour with alpha, for trails and particles. Transparent.</summary>
    public const string Trail = "Trail";

    /// <summary>Shaders whose meshes are drawn from both sides.</summary>
    public static bool IsDoubleSided(string shader) => shader is Foliage;

    public static bool IsTransparent(string shader) => shader is Shadow or SeeThrough or Trail;
}
