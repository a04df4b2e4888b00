namespace Ripsaw.Engine.Rendering;

/// <summary>Shader property ids: <c>ShaderProperty.ToId("_Heat")</c> reads the current runtime's table.</summary>
public static class ShaderProperty
{
    public const string ColorName = "_Color";
    public const string HeatName = "_Heat";
    public const string EmmisiveColorName = "_EmmisiveColor";
    public const string ShadowIntensityName = "_ShadowIntensity";
    public const string MainTexName = "_MainTex";

    // Fixed by the order the table enters its well-known names.
    public const int Color = 0;
    public const int Heat = 1;
    public const int EmmisiveColor = 2;
    public const int ShadowIntensity = 3;

    public static int ToId(string name) => Table(Runtime.Current).ToId(name);

    public static ShaderPropertyTable Table(Runtime runtime) => runtime.Services.GetOrCreate<ShaderPropertyTable>();
}
