using System.Numerics;

namespace Ripsaw.Engine.Demolition;

/// <summary>Advances fading pieces and gradual collapses once per physics step, on the physics clock.</summary>
public sealed class DemolitionSystem
{
    private readonly Runtime _runtime;
    private readonly List<DemolitionBody> _fading = new();
    private readonly List<DemolitionConnectivity> _collapsing = new();

    private readonly Dictionary<string, string> _fragmentNames = new(StringComparer.Ordinal);

    internal DemolitionSystem(Runtime runtime) => _runtime = runtime;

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
