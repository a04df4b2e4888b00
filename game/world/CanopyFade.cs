using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Sits on the camera and fades the parts of trees that hang over the player's disk (crowns, needles, a car's
/// roof), so the disk never disappears under them; they come back as soon as the disk has left.
/// </summary>
public sealed class CanopyFade : Component
{
    public const float FadedAlpha = 0.3f;

    /// <summary>How far past the disk's rim a crown still counts as over it.</summary>
    public const float Margin = 0.35f;

    /// <summary>Only parts whose lowest point is this high above the disk fade: trunks and car bodies stay.</summary>
    public const float HangsAbove = 0.75f;

    /// <summary>Trees this far (plus the disk's radius) from the disk along either axis are not looked at.</summary>
    public const float NearTree = 3.5f;

    /// <summary>Room for this many faded parts at once, made with the camera.</summary>
    private const int Room = 64;

    private readonly List<MeshRenderer> _faded = new(Room);
    private readonly List<Material[]> _originals = new(Room);
    private readonly HashSet<MeshRenderer> _wanted = new(Room);
    private Disk? _player;

    // Each renderer's list of materials is its own (copied with it), so the faded lists go with this camera; the
    // faded materials belong to the run, as the materials they fade do, so a later match fades with those an earlier
    // one made.
    private readonly Dictionary<Material[], Material[]> _fadedOf = new(Room * 4, ReferenceEqualityComparer.Instance);
    private Dictionary<Material, Material> _fadedMaterialOf = null!;

    protected override void OnCreate() => _fadedMaterialOf = Runtime.Services.GetOrCreate<FadedMaterials>().Of;

    private sealed class FadedMaterials
    {
        public readonly Dictionary<Material, Material> Of = new();
    }

    /// <summary>How many renderers are faded right now.</summary>
    public int FadedCount => _faded.Count;

    protected override void OnLateUpdate()
    {
        _wanted.Clear();
        if (!_player.IsAlive()) _player = FindPlayer();
        if (_player.IsAlive() && _player!.IsAlive) CollectOverhanging(_player);
        for (var i = _faded.Count - 1; i >= 0; i--)
        {
            var r = _faded[i];
            if (_wanted.Contains(r)) continue;
            // Something else may have dressed the renderer meanwhile; then it is left as it is.
            if (r.IsAlive() && ReferenceEquals(r.SharedMaterials, _fadedOf[_originals[i]])) r.SharedMaterials = _originals[i];
            _faded.RemoveAt(i);
            _originals.RemoveAt(i);
        }
        foreach (var r in _wanted)
        {
            if (_faded.Contains(r)) continue;
            var original = r.SharedMaterials;
            _faded.Add(r);
            _originals.Add(original);
            r.SharedMaterials = FadedFor(original);
        }
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < _faded.Count; i++)
        {
            if (_faded[i].IsAlive()) _faded[i].SharedMaterials = _originals[i];
        }
        _faded.Clear();
        _originals.Clear();
    }

    // Where each tree of the registry stands, by its place in the registry: a tree stands where it was put, so the
    // sweep over the town's trees reads two floats a tree instead of the tree and its transform. An entry is read
    // again whenever another tree comes to its place.
    private Tree?[] _placeOf = Array.Empty<Tree?>();
    private float[] _treeX = Array.Empty<float>();
    private float[] _treeZ = Array.Empty<float>();

    private void CollectOverhanging(Disk player)
    {
        var p = player.Transform.Position;
        var reach = player.Size * 0.5f + Margin;
        var near = reach + NearTree;
        var trees = TreeManager.GetItems();
        var count = trees.Count;
        if (_placeOf.Length < count)
        {
            var room = Math.Max(count, _placeOf.Length * 2);
            Array.Resize(ref _placeOf, room);
            Array.Resize(ref _treeX, room);
            Array.Resize(ref _treeZ, room);
        }
        for (var t = 0; t < count; t++)
        {
            var tree = trees[t];
            if (!ReferenceEquals(_placeOf[t], tree))
            {
                var at = tree.Transform.Position;
                _placeOf[t] = tree;
                _treeX[t] = at.X;
                _treeZ[t] = at.Z;
            }
            if (MathF.Abs(_treeX[t] - p.X) > near || MathF.Abs(_treeZ[t] - p.Z) > near) continue;
            var pieces = tree.DemolitionBodies;
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (!piece.IsAlive() || piece.IsActivated) continue;
                var r = piece.GetComponent<MeshRenderer>();
                if (r is null || !r.IsActiveAndEnabled || r.SharedMaterials.Length == 0) continue;
                var b = r.WorldBounds;
                if (b.Min.Y < p.Y + HangsAbove) continue;
                var dx = Math.Clamp(p.X, b.Min.X, b.Max.X) - p.X;
                var dz = Math.Clamp(p.Z, b.Min.Z, b.Max.Z) - p.Z;
                if (dx * dx + dz * dz <= reach * reach) _wanted.Add(r);
            }
        }
    }

    private Material[] FadedFor(Material[] original)
    {
        if (_fadedOf.TryGetValue(original, out var faded)) return faded;
        faded = new Material[original.Length];
        for (var i = 0; i < original.Length; i++)
        {
            var m = original[i];
            if (!_fadedMaterialOf.TryGetValue(m, out var f))
            {
                f = new Material(ShaderNames.SeeThrough, m.Name + " (faded)") { Color = m.Color.WithAlpha(FadedAlpha) };
                _fadedMaterialOf[m] = f;
            }
            faded[i] = f;
        }
        _fadedOf[original] = faded;
        return faded;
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
