using System.Numerics;
using CustomAnalytics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

/// <summary>
/// A small headless match: a lawn, the player's disk at the origin, bots where asked, the follow camera and the
/// game's real match windows (loading goes straight into the match). Events go to a recording
/// analytics client. Two scenes are the same little town, and the start-up scene 0 alternates them.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    public const int TownA = 61;
    public const int TownB = 62;

    private readonly Vector3[] _bots;
    private readonly Action<Runtime>? _extraContent;
    private readonly Action<UiManager>? _windowsBuilt;

    public MatchFixture(params Vector3[] bots) : this(bots, null)
    {
    }

    /// <param name="extraContent">Adds to each town as it is built (trees, for one).</param>
    /// <param name="test">The runtime to use (to run a second match in the same data directory).</param>
    /// <param name="windowsBuilt">Runs on each town's window manager as soon as its windows are built.</param>
    public MatchFixture(Vector3[] bots, Action<Runtime>? extraContent, TestRuntime? test = null, Action<UiManager>? windowsBuilt = null)
    {
        _bots = bots;
        _extraContent = extraContent;
        _windowsBuilt = windowsBuilt;
        Test = test ?? new TestRuntime();
        var runtime = Test.Runtime;
        GameSetup.Install(runtime);
        AnalyticsServices.Of(runtime).Analytics = Events;
        var content = GameContent.Of(runtime);
        runtime.Scenes.Register(0, "Start-up", _ =>
        {
            var next = SaveManager.I.GameScene.Get() == 0 ? 1 : 0;
            SaveManager.I.GameScene.Set(next);
            runtime.Scenes.LoadScene(next == 0 ? TownA : TownB);
        });
        runtime.Scenes.Register(TownA, "Town A", _ => Build(runtime, content));
        runtime.Scenes.Register(TownB, "Town B", _ => Build(runtime, content));
        runtime.Scenes.LoadSceneNow(TownA);
        // Loading opens the match one frame after the (empty) town is built.
        Test.StepUntil(() => UiManager.I?.Current == WindowType.InGame, 10);
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public RecordingAnalytics Events { get; } = new();
    public Disk Player { get; private set; } = null!;
    public List<Disk> Bots { get; } = new();
    public UiManager Ui => UiManager.I!;

    public InGameWindow Hud => Window<InGameWindow>(WindowType.InGame);
    public ScoreboardWindow Scoreboard => Window<ScoreboardWindow>(WindowType.Scoreboard);

    public T Window<T>(WindowType type) where T : BaseWindow =>
        (T)Ui.Windows.First(w => w.WindowType == type).BaseWindow;

    public bool IsOpen(WindowType type) => Ui.Windows.First(w => w.WindowType == type).BaseWindow.SceneObject.ActiveSelf;

    public void Step(int frames = 1) => Test.Step(frames);

    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    /// <summary>The board's rows as shown: the text of each row that is switched on.</summary>
    public string[] BoardRows() =>
        Hud.InGameScoreItems.Where(r => r.SceneObject.ActiveSelf).Select(r => r.ScoreText.Value).ToArray();

    public string Clock() => string.Concat(Hud.TimerTexts.Select(t => t.Value));

    public void Dispose() => Test.Dispose();

    private void Build(Runtime runtime, GameContent content)
    {
        Bots.Clear();
        SandboxScene.Ground(200f, Color.White);
        new SceneObject("Resurrection Point").AddComponent<ResurrectionPoint>();
        new SceneObject("Saw Models").AddComponent<SawModelManager>(m => m.SawMeshes = content.Disks.SawMeshes.ToArray());
        new SceneObject("Far Objects").AddComponent<DisableFarObjects>();
        Player = SandboxScene.SpawnDisk(runtime, content, Vector3.Zero, isPlayer: true);
        foreach (var b in _bots) Bots.Add(SandboxScene.SpawnDisk(runtime, content, b, isPlayer: false));
        SandboxScene.FollowCameraRig(Player.Transform);
        _extraContent?.Invoke(runtime);
        var ui = SandboxScene.Windows();
        ((LoadingWindow)ui.Windows.First(w => w.WindowType == WindowType.Loading).BaseWindow).NextWindow = WindowType.InGame;
        _windowsBuilt?.Invoke(ui);
    }
}
