using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Sits on the camera and makes the house that stands between the camera and the player's disk see-through
/// while the disk is still too small to cut it. At most one house is see-through at a time.
/// </summary>
public sealed class SeeThroughObjects : Component
{
    /// <summary>Renderers whose lists are kept without growing the store; larger houses grow it once.</summary>
    public const int RemovedMaterialSlots = 300;

    public Material[] TransparentMaterial = [];

    private Transform _transform = null!;
    private HouseCollapse? _disabledTree;
    private Material[][] _removedMaterials = new Material[RemovedMaterialSlots][];
    private Disk? _playerDisk;

    /// <summary>The house that is see-through now, if any.</summary>
    public HouseCollapse? SeeThroughHouse => _disabledTree.IsAlive() ? _disabledTree : null;

    protected override void OnCreate() => _transform = Transform;

    protected override void OnStart()
    {
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (!disks[i].IsPlayer) continue;
            _playerDisk = disks[i];
            break;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!_playerDisk.IsAlive() || PlayerController.I is not { } player)
        {
            EnableDisabledTree();
            return;
        }
        var mask = _playerDisk!.GetCurrentStage().CannotDestroyMask;
        HouseCollapse? house = null;
        if (Runtime.Physics.Linecast(_transform.Position, player.Transform.Position, out var hit, mask,
                QueryTriggerInteraction.Ignore))
        {
            house = hit.SceneObject.GetComponentInParent<HouseCollapse>(includeInactive: true);
        }
        if (house is not null && !house.IsCollapsed())
        {
            if (house == _disabledTree) return;
            EnableDisabledTree();
            DisableTree(house);
            return;
        }
        EnableDisabledTree();
    }

    private void DisableTree(HouseCollapse tree)
    {
        _disabledTree = tree;
        var renderers = tree.MeshRenderers;
        if (renderers.Count > _removedMaterials.Length) Array.Resize(ref _removedMaterials, renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            _removedMaterials[i] = renderers[i].SharedMaterials;
            renderers[i].SharedMaterials = TransparentMaterial;
        }
    }

    private void EnableDisabledTree()
    {
        if (_disabledTree is null) return;
        var renderers = _disabledTree.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsAlive()) renderers[i].SharedMaterials = _removedMaterials[i];
            _removedMaterials[i] = null!;
        }
        _disabledTree = null;
    }
}
