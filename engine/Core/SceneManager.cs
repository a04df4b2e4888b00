namespace Ripsaw.Engine;

/// <summary>Scenes built by code, registered by build index and loaded at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private int? _pendingLoad;
    private bool _loadedInFrame;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(-1, "Untitled");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene load with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public bool IsLoadPending => _pendingLoad.HasValue;

    /// <summary>The frame (<see cref="Clock.FrameCount"/>) whose end built the active scene; 0 before any frame.</summary>
    public long LoadedInFrame { get; private set; } = -1;

    public int SceneCount => _builders.Count;

    /// <summary>Bytes a scene's build must allocate for its load to settle what it made (see <see cref="SliceCollector.Settle"/>).</summary>
    public const long SettleAfter = 6L << 20;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>The registered scenes as "0 (Startup), 1 (Town)", in build-index order, for messages.</summary>
    public string DescribeRegistered() =>
        string.Join(", ", _builders.OrderBy(b => b.Key).Select(b => $"{b.Key} ({b.Value.Name})"));

    /// <summary>Requests a load at the end of this frame; an unknown index is an error and nothing loads.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene right now; hosts use it for the first scene.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pendingLoad = null;
        Load(buildIndex);
    }

    /// <summary>Runs the requested load, if any; true when one ran.</summary>
    internal bool RunPendingLoad()
    {
        if (_pendingLoad is not { } index) return false;
        _pendingLoad = null;
        Load(index, inFrame: true);
        return true;
    }

    private void Load(int buildIndex, bool inFrame = false)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        var previous = ActiveScene;
        LoadedInFrame = _runtime.Time.FrameCount;
        var collector = new SliceCollector();
        _runtime.DestroySceneObjects();
        // The new scene is built into a world that owes nothing to the scenes before it.
        _runtime.Physics.Rebuild();
        previous.IsLoaded = false;
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        var built = GC.GetAllocatedBytesForCurrentThread();
        using (_runtime.Batch())
        {
            entry.Build(scene);
        }
        // The scene is built: what the last one took is made up here, in the loading frame, not in the match.
        _runtime.ComponentSpares.Refill();
        // What a big build made (a run's first town makes some 10 MB in the benches, nearly all of it alive; a later
        // visit about 1.5 MB), and what start-up made on every thread before the first scene built in a frame (the
        // records, templates, meshes and fonts), is young and lives on: the next young collections would copy it twice
        // over, 3-6 ms each in the loading frames that follow. Moved on now, in the frame that built the scene (which
        // the window does not show), it is not.
        var firstInFrame = inFrame && !_loadedInFrame;
        _loadedInFrame |= inFrame;
        if (firstInFrame || GC.GetAllocatedBytesForCurrentThread() - built >= SettleAfter) collector.Settle();
        ActiveSceneChanged?.Invoke(previous, scene);
    }
}
