/*
 * Opens real windows, steps them a set number of frames and judges the captured pictures by colour
 * shares, centroids and mean differences instead of stored images. Some tests load the game's
 * sandbox through Sandbox; others build a bare scene from Cube and a camera, so that the expected
 * pixels can be worked out. The usual order is runtime, scene, host, Open, StepOnce, then Capture.
 * Most pixel positions assume the 540 by 960 window that Open sets up.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;
using RColor = Raylib_cs.Color;

namespace Ripsaw.Render.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderingTests
{
    /// <summary>A runtime with the game installed and its sandbox scene loaded, settings kept in a fresh folder.</summary>
    private static Runtime Sandbox(int seed)
    {
        // The caller owns the runtime and must dispose it. The seed fixes the town, and the fresh
        // folder keeps settings saved by another run from changing the picture.
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            SkipMenu = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N")),
        });
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.SandboxScene);
        return runtime;
    }

    /// <summary>
    /// Only creates the host; the test still calls host.Open(), after any set-up that has to come
    /// first. The fixed delta makes a frame 1/60 s of game time however fast the machine draws.
    /// </summary>
    private static WindowHost Open(Runtime runtime) =>
        new(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false });

    [DisplayFact]
    public void The_games_own_sandbox_shows_the_town_the_players_saw_and_the_match_clock()
    {
        using var runtime = Sandbox(3);
        using var errors = new ErrorWatch(runtime);
        using var host = Open(runtime);
        host.Open();
        for (var i = 0; i < 30; i++) host.StepOnce();
        var picture = ScreenPicture.Capture("game-sandbox");

        Assert.True(picture.DistinctColours() > 500, $"only {picture.DistinctColours()} colours: the frame looks blank");
        Assert.InRange(picture.Share(ScreenPicture.IsGreen), 0.1, 0.8);
        // The game's asphalt is a blue-grey.
        Assert.InRange(picture.Share(c => Math.Abs(c.R - c.G) < 20 && c.B > c.G && c.B - c.G < 40 && c.R is > 80 and < 150), 0.1, 0.8);
        // The player's saw in the middle of the screen, its rim red.
        Assert.True(picture.Share(c => c.R > 180 && c.G < 90 && c.B < 90, 0.4f, 0.42f, 0.6f, 0.54f) > 0.03);
        // The clock: white digits at the top centre.
        Assert.True(picture.Share(c => c.R > 235 && c.G > 235 && c.B > 235, 0.35f, 0f, 0.65f, 0.08f) > 0.05);
        // A picture alone cannot show that hidden objects were skipped, so the renderer's own
        // count is compared with all registered renderers.
        Assert.True(host.Scene!.Stats.Visible < RenderRegistry.Of(runtime).Renderers.Count / 2, "culling should leave most of the town out");
    }

    [DisplayFact]
    public void At_half_render_scale_the_town_is_drawn_at_half_resolution_and_the_interface_stays_sharp()
    {
        // Builds a whole new runtime and window for each scale, with the same seed and frame
        // count, so that only the scale differs. Both are disposed on return, before the next call
        // opens its window.
        ScreenPicture DrawAt(float scale, out (int, int) sceneResolution)
        {
            using var runtime = Sandbox(3);
            using var errors = new ErrorWatch(runtime);
            using var host = new WindowHost(runtime, new WindowOptions
            {
                Width = 540,
                Height = 960,
                VSync = false,
                FixedDelta = 1f / 60f,
                Audio = false,
                RenderScale = scale,
            });
            host.Open();
            for (var i = 0; i < 20; i++) host.StepOnce();
            // Read while the host is still open, as the resolution belongs to its drawer.
            sceneResolution = host.Drawer!.SceneResolution;
            return ScreenPicture.Capture($"render-scale-{scale}");
        }

        var full = DrawAt(1f, out var fullResolution);
        var half = DrawAt(0.5f, out var halfResolution);

        Assert.Equal((540, 960), fullResolution);
        Assert.Equal((270, 480), halfResolution);
        // The lower resolution applies to the scene alone: the finished picture still has the
        // window's full size.
        Assert.Equal((540, 960), (half.Width, half.Height));
        Assert.InRange(half.Share(ScreenPicture.IsGreen), full.Share(ScreenPicture.IsGreen) - 0.03, full.Share(ScreenPicture.IsGreen) + 0.03);
        // The clock is interface: drawn the same at any render scale, while the scene's edges soften.
        Assert.True(half.MeanDifference(full, 200, 20, 340, 70) < 6, $"clock differs by {half.MeanDifference(full, 200, 20, 340, 70):F1}");
        // Guards against a scale that changes nothing: the middle of the town must differ more
        // than the clock does.
        Assert.True(half.MeanDifference(full, 0, 300, 540, 700) > half.MeanDifference(full, 200, 20, 340, 70));
    }

    [DisplayFact]
    public void World_x_is_drawn_to_the_right_and_z_toward_the_top()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using var errors = new ErrorWatch(runtime);
        var cam = new SceneObject("Camera");
        // Looks straight down from 12 units above the origin, so the world's origin falls on the
        // window's centre, pixel (270, 480).
        cam.Transform.SetPositionAndRotation(new Vector3(0, 12, 0), EulerMath.FromEuler(90f, 0f, 0f));
        cam.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        Cube(new Vector3(3, 0, 0), Color.Red);
        Cube(new Vector3(0, 0, 3), Color.Green);
        Cube(new Vector3(-3, 0, -3), Color.Blue);
        using var host = Open(runtime);
        host.Open();
        host.StepOnce();
        var picture = ScreenPicture.Capture("world-axes");

        var red = picture.Centroid(c => c.R > 150 && c.G < 80 && c.B < 80);
        var green = picture.Centroid(c => c.G > 150 && c.R < 80 && c.B < 80);
        var blue = picture.Centroid(c => c.B > 150 && c.R < 80 && c.G < 80);
        // Centroid has no value when no pixel matches, so a missing cube fails here and not at
        // .Value below.
        Assert.NotNull(red);
        Assert.NotNull(green);
        Assert.NotNull(blue);
        // Picture rows count downward from the top, so +Z, toward the top, means a Y below 480.
        // Each cube must lie clear of the centre along its own axis and close to it along the
        // other.
        Assert.True(red.Value.X > 300, $"+X cube at {red}");
        Assert.InRange(red.Value.Y, 440, 520);
        Assert.True(green.Value.Y < 440, $"+Z cube at {green}");
        Assert.InRange(green.Value.X, 240, 300);
        Assert.True(blue.Value.X < 240 && blue.Value.Y > 520, $"−X −Z cube at {blue}");
    }

    [DisplayFact]
    public void Batched_and_naive_drawing_show_the_same_picture()
    {
        using var runtime = Sandbox(5);
        using var errors = new ErrorWatch(runtime);
        using var host = Open(runtime);
        host.Open();
        for (var i = 0; i < 5; i++) host.StepOnce();

        // Both pictures are drawn from the same moment, with no StepOnce between them, so a
        // difference can come only from the way of drawing.
        var batched = Redraw(host, naive: false, "batched");
        var naive = Redraw(host, naive: true, "naive");

        Assert.True(batched.MeanDifference(naive) < 1.0, $"mean difference {batched.MeanDifference(naive):F2} per channel");
        // The naive redraw came last, so these are its counts. The high number shows that the
        // naive path was really taken.
        Assert.True(host.Scene!.Stats.DrawCalls > 1000);
    }

    [DisplayFact]
    public void See_through_material_shows_what_is_behind()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using var errors = new ErrorWatch(runtime);
        var cam = new SceneObject("Camera");
        cam.Transform.SetPositionAndRotation(new Vector3(0, 12, 0), EulerMath.FromEuler(90f, 0f, 0f));
        cam.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        Cube(Vector3.Zero, Color.Red);
        var glass = Cube(new Vector3(0, 2, 0), Color.White);
        // Scales the 1.5 box to 6 by 0.75 by 6. Centred at height 2, its underside is at 1.625,
        // above the red cube's top at 0.75, so it lies between the cube and the camera.
        glass.Transform.LocalScale = new Vector3(4, 0.5f, 4);
        glass.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(ShaderNames.SeeThrough) { Color = new Color(1, 1, 1, 0.3f) };
        using var host = Open(runtime);
        host.Open();
        host.StepOnce();
        var picture = ScreenPicture.Capture("see-through");
        var centre = picture.At(270, 480);
        // Far enough to the side to miss the red cube but still on the glass, with only the black
        // background behind it.
        var beside = picture.At(270 + 90, 480);
        Assert.True(centre.R > centre.G + 60, $"red should show through the glass, got {centre.R},{centre.G},{centre.B}");
        // White at 0.3 over black blends to about 76 of 255, so a floor of 40 leaves room.
        // Near-equal red and green show that no colour leaks in from the cube.
        Assert.True(beside.R > 40 && Math.Abs(beside.R - beside.G) < 25, $"glass over black should be a light grey, got {beside.R},{beside.G},{beside.B}");
    }

    [DisplayFact]
    public void Screenshot_option_saves_the_last_frame()
    {
        using var runtime = Sandbox(2);
        using var errors = new ErrorWatch(runtime);
        // A new name for each run, so a file left by an earlier one cannot satisfy the Exists
        // check.
        var file = Path.Combine(Path.GetTempPath(), $"ripsaw-shot-{Guid.NewGuid():N}.png");
        var frames = 0;
        var code = WindowHost.Run(runtime, new WindowOptions
        {
            Width = 360,
            Height = 640,
            Frames = 4,
            ScreenshotFile = file,
            VSync = false,
            AfterFrame = _ =>
            {
                frames++;
                // The callback never asks to stop, so it is the Frames limit that has to end the
                // run after 4.
                return true;
            },
        });
        Assert.Equal(0, code);
        Assert.Equal(4, frames);
        Assert.True(File.Exists(file));
        var image = Raylib_cs.Raylib.LoadImage(file);
        Assert.Equal(360, image.Width);
        Assert.Equal(640, image.Height);
        // The image lives in Raylib's native memory, which the garbage collector does not free.
        Raylib_cs.Raylib.UnloadImage(image);
        File.Delete(file);
    }

    [DisplayFact]
    public void Joystick_is_drawn_where_the_press_began_while_held()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using var errors = new ErrorWatch(runtime);
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        using var host = Open(runtime);
        host.Open();
        // Keeps the machine's real mouse and keyboard from overriding the pointer that the test
        // sets.
        host.Drawer!.Devices.Enabled = false;
        // Pixels from the bottom left: (150, 300) is row 660 from the top.
        runtime.Input.SetPointer(new Vector2(150, 300), true);
        // This frame must run before the pointer moves, so that the press is recorded at 150 and
        // the move then counts as a drag of 75 pixels.
        host.StepOnce();
        runtime.Input.SetPointer(new Vector2(150 + 75, 300), true);
        host.StepOnce();
        var held = ScreenPicture.Capture("joystick-held");
        // A drag of 75 pixels to the right already gives full deflection on x and none on y.
        Assert.Equal(new Vector2(1f, 0f), runtime.Input.RawAxes);
        runtime.Input.SetPointer(new Vector2(150 + 75, 300), false);
        host.StepOnce();
        var released = ScreenPicture.Capture("joystick-released");

        // The background is black and the scene holds nothing else, so a pixel this light belongs
        // to the joystick.
        static bool Light(RColor c) => c.R > 40 && c.G > 40 && c.B > 40;
        // Share takes fractions of the window, so pixel positions are divided by its size. The
        // area is 60 by 60 pixels around the press at (150, 660).
        Assert.True(held.Share(Light, 120 / 540f, 630 / 960f, 180 / 540f, 690 / 960f) > 0.5, "the base should show at the press");
        // The higher limit separates the bright knob from its dimmer base. The knob should sit at
        // the pointer, x 225 and row 660.
        var knob = held.Centroid(c => c.R > 180);
        Assert.NotNull(knob);
        Assert.InRange(knob.Value.X, 200, 250);
        Assert.InRange(knob.Value.Y, 640, 680);
        Assert.Equal(0, released.Share(Light));
    }

    [DisplayFact]
    public void System_font_carries_the_glyphs_the_game_asked_for()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using var errors = new ErrorWatch(runtime);
        // Added before the window opens, so the font is loaded with it. The 'ж' below is not added
        // and serves as the counter-example.
        Ripsaw.Engine.Ui.FontGlyphs.Of(runtime).Add("Ω");
        using var host = Open(runtime);
        host.Open();
        var fonts = host.Drawer!.Fonts;
        Assert.EndsWith(".ttf", fonts.BoldFile, StringComparison.OrdinalIgnoreCase);
        // Raylib answers with the index of '?' for a character the font lacks, so an equal index
        // means a missing glyph.
        var question = Raylib_cs.Raylib.GetGlyphIndex(fonts.Bold, '?');
        Assert.NotEqual(question, Raylib_cs.Raylib.GetGlyphIndex(fonts.Bold, 'Ω'));
        Assert.Equal(question, Raylib_cs.Raylib.GetGlyphIndex(fonts.Bold, 'ж'));
        // Shows that widths come from a proportional font: with equal widths for all letters the
        // two strings would measure the same.
        Assert.True(fonts.Measure("WWW", 40, true).X > fonts.Measure("iii", 40, true).X * 2);
        // Layout measures with the real font once the window is open.
        Assert.Same(fonts, Ripsaw.Engine.Ui.UiSystem.Of(runtime).Measurer);
    }

    [DisplayFact]
    public void Steady_frames_allocate_nothing()
    {
        // The renderer alone (the game's own frames are measured by the game-loop bench): a field of still boxes,
        // merged by cell, and a few that circle over it through many cells, under a camera looking down.
        using var runtime = new Runtime(new RuntimeOptions { Seed = 4 });
        using var errors = new ErrorWatch(runtime);
        var cam = new SceneObject("Camera");
        cam.Transform.SetPositionAndRotation(new Vector3(0, 30, 0), EulerMath.FromEuler(90f, 0f, 0f));
        cam.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        // Lays 30 by 30 boxes 2 units apart, from -30 to 28 on both axes; box 31, for example,
        // stands at x -28, z -28.
        for (var i = 0; i < 900; i++) Cube(new Vector3(i % 30 * 2f - 30f, 0, i / 30 * 2f - 30f), Color.Green).GetComponent<MeshRenderer>()!.IsStatic = true;
        for (var i = 0; i < 6; i++) Cube(Vector3.Zero, Color.Red).AddComponent<Circler>(c => c.Phase = i);
        using var host = Open(runtime);
        host.Open();
        // A long run first: the cells the circling boxes visit are created once, on the first visit.
        for (var i = 0; i < 1200; i++)
        {
            // 1200 frames make 20 s, in which a Circler turns by 10 radians, more than a full
            // circle of about 6.28. The chunks are refreshed by hand because nothing is drawn
            // here.
            runtime.RunFrame(1f / 60f);
            RenderRegistry.Of(runtime).RefreshChunks();
        }
        // Drawn frames that are not measured, so that one-time allocations on the drawing path are
        // over before the count begins.
        for (var i = 0; i < 120; i++) host.StepOnce();
        // Counts bytes allocated by this thread only, whether or not they are collected later, so
        // a garbage collection cannot hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) host.StepOnce();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;
        // Averaged over 60 frames, so the limit allows just under 3840 bytes in total, and a small
        // object created in every frame can already break it.
        Assert.True(perFrame < 64, $"{perFrame:F0} bytes allocated per frame");
    }

    /// <summary>
    /// Draws the current state once more without advancing the game. The chosen mode stays set on
    /// the scene afterwards.
    /// </summary>
    private static ScreenPicture Redraw(WindowHost host, bool naive, string name)
    {
        host.Scene!.Naive = naive;
        Raylib_cs.Raylib.BeginDrawing();
        host.Drawer!.DrawFrame();
        Raylib_cs.Raylib.EndDrawing();
        return ScreenPicture.Capture(name);
    }

    /// <summary>
    /// Makes a box with sides of 1.5 in an unlit material, so that tests can look for its plain
    /// colour. SceneObject is given no runtime, so the test must have created one before calling
    /// this.
    /// </summary>
    private static SceneObject Cube(Vector3 at, Color color)
    {
        var o = new SceneObject("Cube");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Box(new Vector3(1.5f)));
        o.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { new Material(ShaderNames.Unlit) { Color = color } });
        return o;
    }


    private sealed class Circler : Component
    {
        public float Phase;

        protected override void OnUpdate()
        {
            // The position is worked out from the time alone, so no error builds up over a long
            // run. At half a radian per second a circle takes about 12.6 s, and Phase, in radians,
            // spreads the boxes along it.
            var (sin, cos) = MathF.SinCos(Runtime.Time.GameNow * 0.5f + Phase);
            Transform.Position = new Vector3(cos * 20f, 1f, sin * 20f);
        }
    }
}
