using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Sits on the camera and tells the player, before sparks fly, what the disk cannot cut yet but will at its next
/// stage: such scenery near the player's disk takes a faint warm tint, and loses it when the disk moves off or
/// grows enough to cut it. What no stage can cut (the border) is never tinted; it looks like walls anyway.
/// </summary>
public sealed class NextStageCue : Component
{
    /// <summary>How far past the disk's rim scenery is tinted, in world units.</summary>
    public const float Reach = 2.5f;

    public static readonly Color Tint = new(1.18f, 0.82f, 0.74f);

    // Room up front for the houses and trees near the disk and their parts, so that tinting them grows nothing.
    private readonly List<GrowItem> _tinted = new(64);
    private readonly List<Dressed> _dressed = new(1024);
    private readonly HashSet<GrowItem> _wanted = new(64);
    private readonly List<MeshRenderer> _found = new(256);
    // The tinted lists are lent by the run's pool, and the tinted materials belong to the run, as the materials they
    // tint do: each renderer's list of materials is its own, so neither is made again for every renderer or match.
    private MaterialArrays _lists = null!;
    private Dictionary<Material, Material> _tintedMaterialOf = null!;
    private Disk? _player;

    protected override void OnCreate()
    {
        _lists = Runtime.Services.GetOrCreate<MaterialArrays>();
        _tintedMaterialOf = Runtime.Services.GetOrCreate<TintedMaterials>().Of;
    }

    private sealed class TintedMaterials
    {
        public readonly Dictionary<Material, Material> Of = new(64);
    }

    private struct Dressed
    {
        public GrowItem Item;
        public MeshRenderer Renderer;
        public Material[] Original, Tinted;
        public bool Released;
    }

    /// <summary>The items tinted right now.</summary>
    public IReadOnlyList<GrowItem> Tinted => _tinted;

    protected override void OnLateUpdate()
    {
        _wanted.Clear();
        if (!_player.IsAlive()) _player = FindPlayer();
        if (_player.IsAlive() && _player!.IsAlive) CollectNear(_player);
        for (var i = _tinted.Count - 1; i >= 0; i--)
        {
            if (_wanted.Contains(_tinted[i])) continue;
            Release(_tinted[i]);
            _tinted.RemoveAt(i);
        }
        foreach (var item in _wanted)
        {
            if (_tinted.Contains(item)) continue;
            _tinted.Add(item);
            Dress(item);
        }
        RestoreReleased();
    }

    protected override void OnDisabled()
    {
        foreach (var item in _tinted) Release(item);
        _tinted.Clear();
        RestoreReleased();
    }

    private void CollectNear(Disk player)
    {
        var stages = player.GrowStages;
        var index = player.CurrentStageIndex;
        if (index + 1 >= stages.Length) return;
        var border = 1 << GameLayers.Border;
        var nextOnly = stages[index].CannotDestroyMask & ~stages[index + 1].CannotDestroyMask & ~border;
        if (nextOnly == 0) return;
        var p = player.Transform.Position;
        var reach = player.Size * 0.5f + Reach;
        var items = GrowItemManager.GetItems();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if ((nextOnly & (1 << item.SceneObject.Layer)) == 0 || !item.SceneObject.ActiveInHierarchy) continue;
            var d = item.Transform.Position - p;
            // Houses are big: measure to their middle, and allow for their size by the item's own reach.
            if (d.X * d.X + d.Z * d.Z <= reach * reach * 2.2f) _wanted.Add(item);
        }
    }

    private void Dress(GrowItem item)
    {
        _found.Clear();
        item.SceneObject.GetComponentsInChildren(_found);
        foreach (var r in _found)
        {
            var original = r.SharedMaterials;
            // A renderer faded or made see-through by something else keeps that look.
            if (original.Length == 0 || original[0].IsTransparent) continue;
            var tinted = TintedFor(original);
            r.SharedMaterials = tinted;
            _dressed.Add(new Dressed { Item = item, Renderer = r, Original = original, Tinted = tinted });
        }
        _found.Clear();
    }

    private void Release(GrowItem item)
    {
        for (var i = 0; i < _dressed.Count; i++)
        {
            if (_dressed[i].Item != item) continue;
            var d = _dressed[i];
            d.Released = true;
            _dressed[i] = d;
        }
    }

    /// <summary>
    /// Puts back the look of released renderers. One that something else has dressed over the tint meanwhile is
    /// looked at again each frame, until the tint shows again and can be taken off, or the renderer is gone.
    /// </summary>
    private void RestoreReleased()
    {
        for (var i = _dressed.Count - 1; i >= 0; i--)
        {
            var d = _dressed[i];
            if (!d.Released) continue;
            if (!d.Renderer.IsAlive())
            {
                _lists.Give(d.Tinted);
                _dressed.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(d.Renderer.SharedMaterials, d.Tinted)) continue;
            d.Renderer.SharedMaterials = d.Original;
            _lists.Give(d.Tinted);
            _dressed.RemoveAt(i);
        }
    }

    private Material[] TintedFor(Material[] original)
    {
        var tinted = _lists.Take(original.Length);
        for (var i = 0; i < original.Length; i++)
        {
            var m = original[i];
            if (!_tintedMaterialOf.TryGetValue(m, out var t))
            {
                var c = m.Color;
                t = new Material(m)
                {
                    Name = m.Name + " (next stage)",
                    Color = new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A),
                };
                _tintedMaterialOf[m] = t;
            }
            tinted[i] = t;
        }
        return tinted;
    }

    private static Disk? FindPlayer()
    {
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (disks[i].IsPlayer) return disks[i];
        }
        return null;
    }
}
