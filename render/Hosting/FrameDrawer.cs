using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Input;
using Ripsaw.Render.Rendering;
using Ripsaw.Render.Ui;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Draws one whole frame between BeginDrawing and EndDrawing: scene, world labels, interface, joystick. Below a
/// <see cref="RenderScale"/> of 1 the 3D scene is drawn into a smaller picture and stretched over the window, which
/// keeps a big or fullscreen window quick on slow graphics; labels and the interface are drawn at full resolution.
/// </summary>
public sealed class FrameDrawer : IDisposable
{
    /// <summary>The saved setting: the 3D scene's resolution in percent of the window's (25 to 100).</summary>
    public const string RenderScaleKey = DisplaySettings.RenderScaleKey;

    public const float MinRenderScale = 0.25f;

    private readonly Runtime _runtime;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private float _renderScale = 1f;

    public FrameDrawer(Runtime runtime, SceneRenderer scene, FontLocator? fonts = null)
    {
        _runtime = runtime;
        Scene = scene;
        var characters = FontGlyphs.Of(runtime).Characters;
        // Rasterised on a worker while the window opened, when the game started that (see FontAtlases).
        var atlases = FontAtlases.TakePrepared(runtime, characters, fonts) ?? FontAtlases.Rasterise(characters, fonts);
        Fonts = new FontLibrary(atlases, runtime.Log);
        Fonts.InstallMeasurer(runtime);
        Ui = new UiRenderer(runtime, Fonts);
    }

    public SceneRenderer Scene { get; }
    public FontLibrary Fonts { get; }
    public UiRenderer Ui { get; }
    public RaylibInputDevices Devices { get; } = new();

    /// <summary>Share of the window's resolution the 3D scene is drawn at (0.25 to 1).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    /// <summary>The pixel size the 3D scene was last drawn at.</summary>
    public (int Width, int Height) SceneResolution { get; private set; }

    /// <summary>The render scale kept in the settings (100 % when none was saved).</summary>
    public static float SavedRenderScale(Runtime runtime) => DisplaySettings.RenderScale(runtime);

    public void DrawFrame()
    {
        if (!Scene.IsWarm) WarmUp();
        var camera = RenderRegistry.Of(_runtime).MainCamera;
        // A scene drawn at a lower resolution covers the whole window when it is stretched over it.
        if (camera is null || _renderScale >= 0.999f)
        {
            Raylib.ClearBackground(SceneRenderer.ToRaylib(camera?.BackgroundColor ?? new Ripsaw.Engine.Color(0.1f, 0.1f, 0.12f)));
        }
        if (camera is not null)
        {
            DrawScene(camera);
            Ui.DrawLabels(camera);
        }
        Ui.Draw();
        Ui.DrawJoystick();
    }

    /// <summary>
    /// Draws every shader once where the scene will be drawn, the window or the smaller picture, then clears it
    /// again: the window does it as it opens, before its first frame (a drawer that is not warm does it in its first frame).
    /// </summary>
    public void WarmUp()
    {
        if (Scene.IsWarm) return;
        if (_renderScale < 0.999f)
        {
            EnsureTarget(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginTextureMode(_target);
            Scene.WarmUp();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndTextureMode();
        }
        Scene.WarmUp();
        Ui.WarmUp();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private void EnsureTarget(int width, int height)
    {
        var w = Math.Max(1, (int)MathF.Round(width * _renderScale));
        var h = Math.Max(1, (int)MathF.Round(height * _renderScale));
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void DrawScene(Camera camera)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (_renderScale >= 0.999f)
        {
            SceneResolution = (width, height);
            Scene.Draw(_runtime, camera);
            return;
        }
        EnsureTarget(width, height);
        var (w, h) = (_target.Texture.Width, _target.Texture.Height);
        SceneResolution = (w, h);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(camera.BackgroundColor));
        Scene.Draw(_runtime, camera);
        Raylib.EndTextureMode();
        // Render textures are stored upside down: the source rectangle's negative height turns it back.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Ui.Dispose();
        Fonts.Dispose();
    }
}
