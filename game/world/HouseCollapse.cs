using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Tweens;

/// <summary>
/// Watches how much of a house still stands and, below a threshold, brings the whole house down at once. It also
/// lists the house's renderers for the see-through camera. A house marked <see cref="NotCollapsing"/> only lists them.
/// </summary>
public sealed class HouseCollapse : Component
{
    /// <summary>Time between the start of the gradual collapse and the break-up of whatever still stands.</summary>
    public const float FinalBreakDelay = 0.5f;

    /// <summary>Collapse once the connected cluster's integrity (percent) falls below this.</summary>
    public float IntegrityToCollapse = 65f;

    /// <summary>Collapse once the share of intact pieces falls below this; 0 switches the test off.</summary>
    public float ChildCountForCollapse;

    public bool NotCollapsing;

    public List<MeshRenderer> MeshRenderers { get; private set; } = new();

    private DemolitionConnectivity? _demolitionConnectivity;
    private int _startChildCount;
    private Tree? _tree;
    private GrowItem? _growItem;
    private bool _isCollapsed;
    private Action? _breakRest;

    public bool IsCollapsed() => _isCollapsed;

    protected override void OnStart()
    {
        MeshRenderers = new List<MeshRenderer>(Transform.ChildCount + 1);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var renderer = Transform.GetChild(i).SceneObject.GetComponent<MeshRenderer>();
            if (renderer is not null) MeshRenderers.Add(renderer);
        }
        if (NotCollapsing)
        {
            if (GetComponent<MeshRenderer>() is { } own) MeshRenderers.Add(own);
            Enabled = false;
            return;
        }
        _breakRest = BreakRest;
        _startChildCount = Transform.ChildCount;
        _demolitionConnectivity = GetComponent<DemolitionConnectivity>();
        _tree = GetComponent<Tree>();
        _growItem = GetComponent<GrowItem>();
        if (_growItem is not null) _growItem.DestroyChildrenOnActive = false;
    }

    protected override void OnUpdate()
    {
        var bodies = _tree!.DemolitionBodies;
        var gone = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsAlive() || body.IsActivated) gone++;
        }
        if (_startChildCount > 0 && (float)(_startChildCount - gone) / _startChildCount < ChildCountForCollapse)
        {
            Collapse();
            return;
        }
        if (_demolitionConnectivity!.Integrity < IntegrityToCollapse) Collapse();
    }

    public void Collapse()
    {
        if (_isCollapsed) return;
        _isCollapsed = true;
        _growItem?.DestroyChildren();
        var connectivity = _demolitionConnectivity!;
        var settings = connectivity.Collapse;
        settings.Type = CollapseType.BySize;
        connectivity.Collapse = settings;
        connectivity.StartCollapse();
        Tween.Schedule(FinalBreakDelay, _breakRest ??= BreakRest, this);
        Enabled = false;
    }

    private void BreakRest()
    {
        var connectivity = _demolitionConnectivity!;
        if (!connectivity.IsAlive()) return;
        connectivity.CollapseSize = connectivity.LargestPieceSize;
        connectivity.CollapseBySize();
        // Pieces that lost their hold on the cluster earlier (a roof over cut walls) are not measured by it;
        // they come down too, so that nothing of the house is left floating.
        var bodies = _tree!.DemolitionBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsAlive() && body.SceneObject.ActiveInHierarchy && !body.IsActivated) body.Activate();
        }
    }
}
