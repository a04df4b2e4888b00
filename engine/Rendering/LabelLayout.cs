using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Places labels on the screen so that none covers another: labels go in order of priority (then from the
/// bottom of the screen up), each keeps its own place when that is free and otherwise moves up just past the
/// labels it would cover. Screen coordinates with y pointing down. Reused every frame without allocating.
/// </summary>
public sealed class LabelLayout
{
    private Entry[] _entries = new Entry[16];
    private int[] _order = new int[16];

    private struct Entry
    {
        public Vector2 Center, Size;
        public float ClearAbove;
        public int Priority;
        public float Top, Bottom, Left, Right;
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds a label centred at <paramref name="center"/>; <paramref name="clearAbove"/> is room above it that other
    /// labels must leave free too (for a marker drawn there). Returns the label's index.
    /// </summary>
    public int Add(Vector2 center, Vector2 size, float clearAbove = 0f, int priority = 0)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, Count * 2);
            Array.Resize(ref _order, Count * 2);
        }
        _entries[Count] = new Entry { Center = center, Size = size, ClearAbove = MathF.Max(0f, clearAbove), Priority = priority };
        return Count++;
    }

    /// <summary>Moves labels apart, leaving at least <paramref name="gap"/> between them.</summary>
    public void Solve(float gap)
    {
        for (var i = 0; i < Count; i++) _order[i] = i;
        // Insertion sort: a handful of labels, and no comparison delegate to allocate.
        for (var i = 1; i < Count; i++)
        {
            var item = _order[i];
            var j = i - 1;
            while (j >= 0 && PlacedBefore(item, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }
        for (var k = 0; k < Count; k++)
        {
            ref var e = ref _entries[_order[k]];
            var half = e.Size * 0.5f;
            e.Left = e.Center.X - half.X;
            e.Right = e.Center.X + half.X;
            e.Bottom = e.Center.Y + half.Y;
            e.Top = e.Center.Y - half.Y - e.ClearAbove;
            // Each move clears one placed label; moving up can only meet labels placed before, so k moves suffice.
            for (var moves = 0; moves <= k; moves++)
            {
                var blocker = FirstOverlap(k, in e, gap);
                if (blocker < 0) break;
                var shift = e.Bottom - (_entries[blocker].Top - gap);
                e.Top -= shift;
                e.Bottom -= shift;
            }
        }
    }

    /// <summary>The centre a label is drawn at after <see cref="Solve"/>.</summary>
    public Vector2 Placed(int index)
    {
        ref readonly var e = ref _entries[index];
        return new Vector2((e.Left + e.Right) * 0.5f, e.Bottom - e.Size.Y * 0.5f);
    }

    /// <summary>The label to draw <paramref name="k"/>-th: the most important ones last, on top.</summary>
    public int DrawOrder(int k) => _order[Count - 1 - k];

    private bool PlacedBefore(int a, int b)
    {
        ref readonly var ea = ref _entries[a];
        ref readonly var eb = ref _entries[b];
        if (ea.Priority != eb.Priority) return ea.Priority > eb.Priority;
        return ea.Center.Y > eb.Center.Y;
    }

    private int FirstOverlap(int placed, in Entry e, float gap)
    {
        for (var k = 0; k < placed; k++)
        {
            var other = _order[k];
            ref readonly var o = ref _entries[other];
            if (e.Right + gap <= o.Left || e.Left - gap >= o.Right) continue;
            if (e.Bottom + gap <= o.Top || e.Top - gap >= o.Bottom) continue;
            return other;
        }
        return -1;
    }
}
