using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Input;
using Ripsaw.Render.Rendering;
using Ripsaw.Render.Ui;

namespace Ripsaw.Render.Hosting;

/// <summary>Draws one whole frame between BeginDrawing and EndDrawing: scene, world labels, interface, joystick.</summary>
public sealed class FrameDrawer : IDisposable
{
    private readonly Runtime _runtime;

    public FrameDrawer(Runtime runtime, SceneRenderer scene)
    {
        _runtime = runtime;
        Scene = scene;
        Fonts = new FontLibrary(FontGlyphs.Of(runtime).Characters, runtime.Log);
        Fonts.InstallMeasurer(runtime);
        Ui = new UiRenderer(runtime, Fonts);
    }

    public SceneRenderer Scene { get; }
    public FontLibrary Fonts { get; }
    public UiRenderer Ui { get; }
    public RaylibInputDevices Devices { get; } = new();

    public void DrawFrame()
    {
        var camera = RenderRegistry.Of(_runtime).MainCamera;
        Raylib.ClearBackground(SceneRenderer.ToRaylib(camera?.BackgroundColor ?? new Ripsaw.Engine.Color(0.1f, 0.1f, 0.12f)));
        if (camera is not null)
        {
            Scene.Draw(_runtime, camera);
            Ui.DrawLabels(camera);
        }
        Ui.Draw();
        Ui.DrawJoystick();
    }

    public void Dispose()
    {
        Ui.Dispose();
        Fonts.Dispose();
    }
}
