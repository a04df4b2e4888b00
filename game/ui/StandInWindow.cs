using System.Collections;
using Misc;
using Ripsaw.Engine;
using Ui;

/// <summary>
/// Stands in for a window that has no screen of its own yet: loading builds the town from the placement records,
/// marks the world built and goes straight into the match one frame later; death resurrects the player's disk
/// after a short pause.
/// </summary>
public sealed class StandInWindow : BaseWindow
{
    public const float RespawnDelay = 1.5f;

    public WindowType Type;


    private float _openedAt;
    private bool _isLoading;

    /// <summary>Where the build stands, 0 to 1, as last reported.</summary>
    public float Progress { get; private set; }

    public override void Open()
    {
        _openedAt = Time.RealNow;
        if (Type != WindowType.Loading || _isLoading) return;
        _isLoading = true;
        if (!IsTownScene(Runtime.Scenes.ActiveScene.BuildIndex))
        {
            var ui = UiManager.I!;
            ui.SetWorldBuilt();
            ui.Open(WindowType.InGame);
            ui.StartGame();
            return;
        }
        var builder = WorldBuilder.I;
        if (builder is null) return;
        var sceneType = Runtime.Scenes.ActiveScene.BuildIndex == GameSetup.SecondTownScene
            ? WorldBuilder.SceneType.Second
            : WorldBuilder.SceneType.First;
        Runtime.Routines.Start(builder.Load(p => Progress = p, sceneType, OnComplete), this);
    }

    private static bool IsTownScene(int buildIndex) =>
        buildIndex is GameSetup.FirstTownScene or GameSetup.SecondTownScene;

    private void OnComplete()
    {
        UiManager.I!.SetWorldBuilt();
        Runtime.Routines.Start(OpenMatchNextFrame(), this);
    }

    // Started from inside the build's last step, so its first step runs on the next frame.
    private static IEnumerator OpenMatchNextFrame()
    {
        var ui = UiManager.I!;
        ui.Open(WindowType.InGame);
        ui.StartGame();
        yield break;
    }

    protected override void OnUpdate()
    {
        if (Type != WindowType.Death || Time.RealNow - _openedAt < RespawnDelay) return;
        UiManager.I!.Open(WindowType.InGame);
        var player = PlayerController.I;
        if (player.IsAlive()) player!.GetComponent<Disk>()!.Resurrect();
    }
}
