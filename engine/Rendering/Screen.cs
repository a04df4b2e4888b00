namespace Ripsaw.Engine.Rendering;

/// <summary>The current runtime's screen size in pixels.</summary>
public static class Screen
{
    public static int Width => Of(Runtime.Current).Width;
    public static int Height => Of(Runtime.Current).Height;

    public static ScreenState Of(Runtime runtime) => runtime.Screen;
}
