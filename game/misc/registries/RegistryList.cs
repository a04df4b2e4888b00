using System.Collections;

namespace Misc;

/// <summary>
/// The list behind a registry of live objects: kept in order of addition, duplicates allowed, and removing an
/// item takes its first entry, as a plain list does, but without a search and a shift per removal. A removed entry
/// is marked, and the marked entries are squeezed out (in one pass) the next time the list is read, so tearing down
/// a town of ten thousand objects costs one pass, not ten thousand.
/// </summary>
public sealed class RegistryList<T> : IReadOnlyList<T> where T : notnull
{
    private readonly Dictionary<T, (long FirstSequence, int Count)> _entries = new();
    private T[] _items;
    private long[] _sequences;
    private int _used;
    private int _removed;
    private long _nextSequence;

    public RegistryList(int capacity = 16)
    {
        capacity = Math.Max(1, capacity);
        _items = new T[capacity];
        _sequences = new long[capacity];
    }

    public int Count
    {
        get
        {
            Squeeze();
            return _used;
        }
    }

    public T this[int index]
    {
        get
        {
            Squeeze();
            if ((uint)index >= (uint)_used) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index];
        }
    }

    public void Add(T item)
    {
        if (_used == _items.Length)
        {
            Squeeze();
            if (_used == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _sequences, _sequences.Length * 2);
            }
        }
        var sequence = _nextSequence++;
        _items[_used] = item;
        _sequences[_used] = sequence;
        _used++;
        _entries[item] = _entries.TryGetValue(item, out var e) ? (e.FirstSequence, e.Count + 1) : (sequence, 1);
    }

    /// <summary>Removes the first entry equal to <paramref name="item"/>; returns false when there is none.</summary>
    public bool Remove(T item)
    {
        if (!_entries.TryGetValue(item, out var entry)) return false;
        var index = IndexOfSequence(entry.FirstSequence);
        _sequences[index] = -1;
        _items[index] = default!;
        _removed++;
        if (entry.Count == 1)
        {
            _entries.Remove(item);
            return true;
        }
        // Only a listed duplicate needs a search, for the entry that is now its first.
        var comparer = EqualityComparer<T>.Default;
        for (var i = index + 1; i < _used; i++)
        {
            if (_sequences[i] < 0 || !comparer.Equals(_items[i], item)) continue;
            _entries[item] = (_sequences[i], entry.Count - 1);
            break;
        }
        return true;
    }

    public bool Contains(T item) => _entries.ContainsKey(item);

    public void Clear()
    {
        Array.Clear(_items, 0, _used);
        _used = 0;
        _removed = 0;
        _entries.Clear();
    }

    public IEnumerator<T> GetEnumerator()
    {
        Squeeze();
        for (var i = 0; i < _used; i++) yield return _items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Sequences only grow along the list, marked entries included, so the entry is found by halving.</summary>
    private int IndexOfSequence(long sequence)
    {
        int lo = 0, hi = _used - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var s = _sequences[mid];
            if (s < 0)
            {
                // A marked entry: look at the nearest live one to the right to decide the side.
                var probe = mid + 1;
                while (probe <= hi && _sequences[probe] < 0) probe++;
                if (probe > hi)
                {
                    hi = mid - 1;
                    continue;
                }
                s = _sequences[probe];
                if (s == sequence) return probe;
                if (s < sequence) lo = probe + 1;
                else hi = mid - 1;
                continue;
            }
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1;
            else hi = mid - 1;
        }
        throw new InvalidOperationException("A registry entry went missing.");
    }

    private void Squeeze()
    {
        if (_removed == 0) return;
        var kept = 0;
        for (var i = 0; i < _used; i++)
        {
            if (_sequences[i] < 0) continue;
            _items[kept] = _items[i];
            _sequences[kept] = _sequences[i];
            kept++;
        }
        Array.Clear(_items, kept, _used - kept);
        _used = kept;
        _removed = 0;
    }
}
