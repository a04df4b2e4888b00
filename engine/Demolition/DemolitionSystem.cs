using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Demolition;

/// <summary>Advances fading pieces and gradual collapses once per physics step, on the physics clock.</summary>
public sealed class DemolitionSystem
{
    private readonly Runtime _runtime;
    private readonly List<DemolitionBody> _fading = new();
    private readonly List<DemolitionConnectivity> _collapsing = new();

    private readonly Dictionary<string, string> _fragmentNames = new(StringComparer.Ordinal);

    // Fragments that have faded, switched off and waiting for the next demolition (see SpareFragment).
    private readonly Stack<SceneObject> _spareFragments = new(256);
    private readonly Action<SceneObject> _keepFragment;
    private readonly List<SceneObject> _demolished = new(64);

    internal DemolitionSystem(Runtime runtime)
    {
        _runtime = runtime;
        _keepFragment = _spareFragments.Push;
    }

    /// <summary>Faded fragments waiting to be used again.</summary>
    public int SpareFragmentCount => _spareFragments.Count;

    /// <summary>
    /// Makes fragments ahead, switched off (during loading, so a match's first demolitions make none); each gets
    /// <paramref name="dress"/>'s look components, which a fragment later only re-fits. Fragments of an earlier
    /// scene that unloading destroyed are let go.
    /// </summary>
    public void MakeSpareFragments(int count, Action<SceneObject>? dress = null)
    {
        DropDestroyedSpares();
        while (_spareFragments.Count < count)
        {
            var fragment = new SceneObject(_runtime, "fragment", null, false);
            fragment.SetActive(false);
            var box = fragment.AddComponent<BoxCollider>();
            box.SpareShape = ColliderShape.MakeAhead(box);
            fragment.AddComponent<DemolitionBody>();
            fragment.AddComponent<RigidBody>().Enabled = false;
            dress?.Invoke(fragment);
            fragment.KeptInstead = _keepFragment;
            _spareFragments.Push(fragment);
        }
    }

    private void DropDestroyedSpares()
    {
        var live = 0;
        foreach (var f in _spareFragments) if (!f.IsDestroyed) live++;
        if (live == _spareFragments.Count) return;
        // The stack lists newest first: put the live ones back in the same order.
        var kept = _spareFragments.ToArray();
        _spareFragments.Clear();
        for (var i = kept.Length - 1; i >= 0; i--) if (!kept[i].IsDestroyed) _spareFragments.Push(kept[i]);
    }

    /// <summary>A faded fragment to use again, or null (a new one is made then, and kept when it fades).</summary>
    internal SceneObject? SpareFragment()
    {
        while (_spareFragments.TryPop(out var f))
        {
            if (!f.IsDestroyed) return f;
        }
        return null;
    }

    /// <summary>A fragment fades into the spares instead of being destroyed.</summary>
    internal void KeepWhenFaded(SceneObject fragment) => fragment.KeptInstead = _keepFragment;

    /// <summary>The list a demolition hands its fragments in, cleared for each one (valid during the event).</summary>
    internal List<SceneObject> DemolishedScratch()
    {
        _demolished.Clear();
        return _demolished;
    }

    /// <summary>"NAME fragment", made once per name (a demolition in a match builds no string).</summary>
    internal string FragmentName(string name)
    {
        if (!_fragmentNames.TryGetValue(name, out var fragment))
        {
            fragment = name + " fragment";
            _fragmentNames[name] = fragment;
        }
        return fragment;
    }

    /// <summary>
    /// Raised for each fragment a demolishable body breaks into, with the fragment's box size, so a renderer can
    /// give it a look (the fragment carries no mesh of its own).
    /// </summary>
    public event Action<DemolishableBody, SceneObject, Vector3>? FragmentCreated;

    /// <summary>Raised whenever a piece is set loose, whoever set it loose (sounds follow what breaks).</summary>
    public event Action<DemolitionBody>? PieceActivated;

    /// <summary>Raised when a connectivity starts a gradual collapse, before its first pieces break off.</summary>
    public event Action<DemolitionConnectivity>? CollapseStarted;

    /// <summary>Pieces currently fading.</summary>
    public int FadingCount => _fading.Count;

    internal void RaiseFragmentCreated(DemolishableBody source, SceneObject fragment, Vector3 size)
    {
        try
        {
            FragmentCreated?.Invoke(source, fragment, size);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"A fragment handler failed: {e}");
        }
    }

    internal void RaisePieceActivated(DemolitionBody body) => PieceActivated?.Invoke(body);

    internal void RaiseCollapseStarted(DemolitionConnectivity connectivity) => CollapseStarted?.Invoke(connectivity);

    internal void StartFade(DemolitionBody body)
    {
        if (body.FadeIndex >= 0) return;
        body.FadeIndex = _fading.Count;
        _fading.Add(body);
    }

    internal void StopFade(DemolitionBody body)
    {
        var i = body.FadeIndex;
        if (i < 0 || i >= _fading.Count || _fading[i] != body) return;
        var last = _fading.Count - 1;
        _fading[i] = _fading[last];
        _fading[i].FadeIndex = i;
        _fading.RemoveAt(last);
        body.FadeIndex = -1;
    }

    internal void StartCollapse(DemolitionConnectivity connectivity)
    {
        if (!_collapsing.Contains(connectivity)) _collapsing.Add(connectivity);
    }

    internal void Advance(float step)
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            if (i >= _fading.Count) continue;
            var body = _fading[i];
            if (!body.AdvanceFade(step)) StopFade(body);
        }
        for (var i = _collapsing.Count - 1; i >= 0; i--)
        {
            if (!_collapsing[i].AdvanceCollapse(step)) _collapsing.RemoveAt(i);
        }
    }
}
