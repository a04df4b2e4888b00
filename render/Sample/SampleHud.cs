using Ripsaw.Engine;

namespace Ripsaw.Render.Sample;

/// <summary>The sample scene's heads-up display.</summary>
public static class SampleHud
{
    public static void Build(Runtime runtime)
    {
        _ = runtime;
    }
}
