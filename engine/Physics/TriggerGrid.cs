using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// Static trigger shapes of the grid layers, kept in square cells on the ground plane instead of Jitter2's tree:
/// thousands of small triggers that never move cost the tree and every rescale, while a moving shape finds the
/// few near it by looking up the cells its bounds cover. A shape sits in the cell of its centre; lookups widen
/// by the largest half size ever added, so a shape that reaches into a neighbouring cell is still found.
/// </summary>
internal sealed class TriggerGrid
{
    public const float CellSize = 2f;

    internal sealed class Cell
    {
        public ColliderShape[] Items = new ColliderShape[8];
        public int Count;
    }

    // The cells in the order they were made, and an open-addressed index of them by key. A cell key is two cell
    // numbers side by side, whose own hash (the two XOR-ed) sends a whole lawn's cells to a few hundred buckets.
    private readonly List<Cell> _cells = new();
    private long[] _keys = new long[256];
    private Cell?[] _slots = new Cell?[256];
    private float _reach;
    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);

    /// <summary>Shapes in the grid, live or parked.</summary>
    public int Count { get; private set; }

    /// <summary>Layers of the shapes ever added (a bit per layer).</summary>
    public int LayerBits { get; private set; }

    public void Add(ColliderShape shape)
    {
        var key = KeyOf(shape.GridMin, shape.GridMax);
        Insert(Find(key) ?? Make(key), shape);
        Count++;
        LayerBits |= 1 << shape.Layer;
        Widen(shape);
    }

    public void Remove(ColliderShape shape)
    {
        if (shape.GridCell is not { } cell) return;
        Take(cell, shape);
        Count--;
    }

    /// <summary>Files the shape again after its bounds changed; nothing happens while its centre stays in its cell.</summary>
    public void Moved(ColliderShape shape)
    {
        if (shape.GridCell is not { } cell) return;
        Widen(shape);
        var key = KeyOf(shape.GridMin, shape.GridMax);
        var target = Find(key);
        if (target == cell) return;
        Take(cell, shape);
        Insert(target ?? Make(key), shape);
    }

    /// <summary>Adds to <paramref name="into"/> every shape whose bounds overlap the box (live or not).</summary>
    public void Query(Vector3 min, Vector3 max, List<ColliderShape> into)
    {
        if (Count == 0 || max.X < _min.X || max.Z < _min.Z || min.X > _max.X || min.Z > _max.Z) return;
        min = Vector3.Max(min, _min);
        max = Vector3.Min(max, _max);
        var x0 = CellIndex(min.X - _reach);
        var x1 = CellIndex(max.X + _reach);
        var z0 = CellIndex(min.Z - _reach);
        var z1 = CellIndex(max.Z + _reach);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            // A box wider than the filled cells (a long ray): every cell is cheaper than every empty one.
            for (var i = 0; i < _cells.Count; i++) Collect(_cells[i], min, max, into);
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (Find(Key(x, z)) is { } cell) Collect(cell, min, max, into);
            }
        }
    }

    private static void Collect(Cell cell, Vector3 min, Vector3 max, List<ColliderShape> into)
    {
        var items = cell.Items;
        for (var i = 0; i < cell.Count; i++)
        {
            var s = items[i];
            if (s.GridMax.X < min.X || s.GridMin.X > max.X || s.GridMax.Z < min.Z || s.GridMin.Z > max.Z ||
                s.GridMax.Y < min.Y || s.GridMin.Y > max.Y)
            {
                continue;
            }
            into.Add(s);
        }
    }

    private void Widen(ColliderShape shape)
    {
        var half = (shape.GridMax - shape.GridMin) * 0.5f;
        _reach = MathF.Max(_reach, MathF.Max(half.X, half.Z));
        _min = Vector3.Min(_min, shape.GridMin);
        _max = Vector3.Max(_max, shape.GridMax);
    }

    private static void Insert(Cell cell, ColliderShape shape)
    {
        if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Count * 2);
        shape.GridCell = cell;
        shape.GridIndex = cell.Count;
        cell.Items[cell.Count++] = shape;
    }

    private static void Take(Cell cell, ColliderShape shape)
    {
        var i = shape.GridIndex;
        var last = --cell.Count;
        var moved = cell.Items[last];
        cell.Items[i] = moved;
        moved.GridIndex = i;
        cell.Items[last] = null!;
        shape.GridCell = null;
        shape.GridIndex = -1;
    }

    private Cell? Find(long key)
    {
        var mask = _slots.Length - 1;
        for (var i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            var cell = _slots[i];
            if (cell is null || _keys[i] == key) return cell;
        }
    }

    private Cell Make(long key)
    {
        if ((_cells.Count + 1) * 2 > _slots.Length) Grow();
        var cell = new Cell();
        _cells.Add(cell);
        Place(key, cell);
        return cell;
    }

    private void Place(long key, Cell cell)
    {
        var mask = _slots.Length - 1;
        var i = Slot(key, mask);
        while (_slots[i] is not null) i = (i + 1) & mask;
        _keys[i] = key;
        _slots[i] = cell;
    }

    private void Grow()
    {
        var keys = _keys;
        var slots = _slots;
        _keys = new long[keys.Length * 2];
        _slots = new Cell?[slots.Length * 2];
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } cell) Place(keys[i], cell);
        }
    }

    private static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    private static long KeyOf(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        return Key(CellIndex(c.X), CellIndex(c.Z));
    }

    private static int CellIndex(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
