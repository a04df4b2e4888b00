using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

/// <summary>
/// A small game scene with the game's real windows: a lawn, the player's disk, the camera rig and the interface,
/// on a 540 × 960 screen. Optionally a world builder with placement records, so loading takes many frames.
/// Clicks go through the pointer, keys through the input system, as a player's would.
/// </summary>
public sealed class FrontFixture : IDisposable
{
    public const int Scene = 71;

    public FrontFixture(int placements = 0, TestRuntime? test = null, Action<Runtime>? beforeLoad = null)
    {
        Test = test ?? new TestRuntime();
        var runtime = Test.Runtime;
        GameSetup.Install(runtime);
        var content = GameContent.Of(runtime);
        if (placements > 0) AddWorldBuilder(runtime, placements);
        beforeLoad?.Invoke(runtime);
        runtime.Scenes.Register(Scene, "Front", _ =>
        {
            SandboxScene.Ground(100f, Color.White);
            new SceneObject("Grass Manager").AddComponent<Managers.GrassManager>();
            new SceneObject("Resurrection Point").AddComponent<ResurrectionPoint>();
            new SceneObject("Saw Models").AddComponent<SawModelManager>(m => m.SawMeshes = content.Disks.SawMeshes.ToArray());
            var player = SandboxScene.SpawnDisk(runtime, content, Vector3.Zero, isPlayer: true);
            SandboxScene.FollowCameraRig(player.Transform);
            Ui = SandboxScene.Windows();
        });
        runtime.Scenes.LoadSceneNow(Scene);
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public UiManager Ui { get; private set; } = null!;
    public InputSystem Input => Runtime.Input;

    public T Window<T>(WindowType type) where T : BaseWindow =>
        (T)Ui.Windows.First(w => w.WindowType == type).BaseWindow;

    public MainWindow Main => Window<MainWindow>(WindowType.Main);
    public SettingsWindow Settings => Window<SettingsWindow>(WindowType.Settings);
    public PreGameWindow PreGame => Window<PreGameWindow>(WindowType.PreGameTimer);
    public PauseWindow Pause => Window<PauseWindow>(WindowType.Pause);
    public WindowNavigator Navigator => Ui.GetComponent<WindowNavigator>()!;

    public void Step(int frames = 1) => Test.Step(frames);

    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    /// <summary>Steps until the window manager shows <paramref name="type"/>; false if it never does.</summary>
    public bool StepUntilOpen(WindowType type, int maxFrames = 2000) => Test.StepUntil(() => Ui.Current == type, maxFrames);

    /// <summary>Presses and releases the pointer over the middle of an element.</summary>
    public void Click(RectTransform target)
    {
        UiSystem.Of(Runtime).Layout();
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetCanvasCorners(corners);
        var canvas = Ui.GetComponent<Canvas>()!;
        ClickAt(canvas.CanvasToScreen((corners[0] + corners[2]) / 2f));
    }

    public void Click(Component target) => Click(target.GetComponent<RectTransform>()!);

    /// <summary>Presses and releases the pointer at a screen point (pixels from the bottom left).</summary>
    public void ClickAt(Vector2 screen)
    {
        Input.SetPointer(screen, true);
        Step();
        Input.SetPointer(screen, false);
        Step();
    }

    /// <summary>A key pressed for one frame and released the next.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void TapPad(PadButton button)
    {
        Input.SetPadButton(button, true);
        Step();
        Input.SetPadButton(button, false);
        Step();
    }

    /// <summary>From the main menu through the count-down into the match.</summary>
    public void StartMatch()
    {
        Assert.True(StepUntilOpen(WindowType.Main));
        Main.PlayButton.Click();
        Assert.True(StepUntilOpen(WindowType.InGame, 400));
    }

    /// <summary>How many copies of the placement records' template the world builder has made.</summary>
    public int PostsBuilt => _posts.Made;

    private readonly PostCount _posts = new();

    private sealed class PostCount
    {
        public int Made;
    }

    private sealed class Post : Component
    {
        public PostCount Count = null!;

        protected override void OnCreate() => Count.Made++;
    }

    private void AddWorldBuilder(Runtime runtime, int placements)
    {
        runtime.MakeCurrent();
        var template = SceneObject.CreateTemplate("Post");
        var count = _posts;
        template.AddComponent<Post>(p => p.Count = count);
        var item = new SpawnItem { TemplateObject = template };
        for (var i = 0; i < placements; i++)
        {
            item.TransformStatuses.Add(new TransformStatus
            {
                Position = new Vector3(i % 20, 0f, i / 20),
                Rotation = Quaternion.Identity,
                LocalScale = Vector3.One,
            });
        }
        var builder = new WorldBuilder();
        builder.SpawnItems.Add(item);
        Misc.LoadedAssets.I.Add(builder);
    }

    public void Dispose() => Test.Dispose();
}
