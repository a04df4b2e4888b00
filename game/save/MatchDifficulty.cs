using Ripsaw.Engine;

/// <summary>
/// The level a scene's match is played at: the saved level when the scene first asked for it. The scene is held
/// weakly, so a torn-down town is not kept alive by it.
/// </summary>
public sealed class MatchDifficulty
{
    private WeakReference<Scene>? _scene;

    public DifficultyLevel Level { get; private set; }

    /// <summary>The level of <paramref name="scene"/>'s match, fixed at <paramref name="current"/> on its first call.</summary>
    public DifficultyLevel For(Scene scene, DifficultyLevel current)
    {
        if (_scene is null || !_scene.TryGetTarget(out var known) || !ReferenceEquals(known, scene))
        {
            _scene = new WeakReference<Scene>(scene);
            Level = current;
        }
        return Level;
    }
}
