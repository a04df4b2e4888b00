using System.Numerics;
using Ripsaw.Engine;

namespace Misc;

/// <summary>The game's sequence and list operations.</summary>
public static class CollectionExtension
{
    /// <summary>
    /// The generator behind the in-place <see cref="Shuffle{T}(IList{T})"/>. One per runtime, seeded from the
    /// runtime's own source so a seeded run deals the same names, colours and models.
    /// </summary>
    public static System.Random SystemRandom
    {
        get
        {
            var services = Runtime.Current.Services;
            var holder = services.Get<DealingRandom>();
            if (holder is null)
            {
                holder = new DealingRandom(new System.Random(Runtime.Current.Random.Next()));
                services.Set(holder);
            }
            return holder.Random;
        }
    }

    /// <summary>Replaces the current runtime's dealing generator (tests count its draws).</summary>
    internal static void UseSystemRandom(System.Random random) =>
        Runtime.Current.Services.Set(new DealingRandom(random));

    /// <summary>Reorders <paramref name="list"/> in place; every order is equally likely. Draws count − 1 numbers.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        if (n <= 1) return;
        var random = SystemRandom;
        while (n > 1)
        {
            var j = random.Next(n);
            n--;
            (list[j], list[n]) = (list[n], list[j]);
        }
    }

    /// <summary>The same reordering of a span, with the same draws (so a list and a span of its indices agree).</summary>
    public static void Shuffle<T>(this Span<T> span)
    {
        var n = span.Length;
        if (n <= 1) return;
        var random = SystemRandom;
        while (n > 1)
        {
            var j = random.Next(n);
            n--;
            (span[j], span[n]) = (span[n], span[j]);
        }
    }

    /// <summary>The element at <paramref name="index"/> wrapped into the list (−1 is the last), or default when empty.</summary>
    public static T? TryGetOverlap<T>(this IReadOnlyList<T> list, int index)
    {
        var count = list.Count;
        if (count == 0) return default;
        var position = index % count;
        if (position < 0) position += count;
        return list[position];
    }

    /// <summary>
    /// The same elements in a random order, drawn afresh each time the result is read. Call it by its class name:
    /// with System.Linq in scope the extension form is ambiguous with Enumerable.Shuffle, which is not seeded.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> source)
    {
        return source.OrderBy(_ => RandomKey());
    }

    /// <summary>The components nearest to <paramref name="pos"/> first (stable on ties), sorted when read.</summary>
    public static IEnumerable<T> SortByDistance<T>(this IEnumerable<T> source, Vector3 pos) where T : Component
    {
        return source.OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, pos));
    }

    /// <summary>
    /// The component of <paramref name="source"/> nearest to <paramref name="element"/>, which itself is skipped
    /// unless it is the only one. On equal distances the later element wins. An empty sequence is an error.
    /// </summary>
    public static T ClosestElement<T>(this IEnumerable<T> source, T element) where T : Component
    {
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) throw new InvalidOperationException("Sequence contains no elements.");
        var p = element.Transform.Position;
        var best = e.Current;
        while (e.MoveNext()) best = Closer(best, e.Current, element, p);
        return best;
    }

    /// <summary>The same as the sequence version, without allocating an enumerator.</summary>
    public static T ClosestElement<T>(this IReadOnlyList<T> source, T element) where T : Component
    {
        if (source.Count == 0) throw new InvalidOperationException("Sequence contains no elements.");
        var p = element.Transform.Position;
        var best = source[0];
        for (var i = 1; i < source.Count; i++) best = Closer(best, source[i], element, p);
        return best;
    }

    /// <summary>An element at a uniformly random index, from the runtime's random source. An empty list is an error.</summary>
    public static T Random<T>(this IReadOnlyList<T> source)
    {
        if (source.Count == 0) throw new InvalidOperationException("The list is empty.");
        return source[Runtime.Current.Random.Next(source.Count)];
    }

    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        using var e = source.GetEnumerator();
        while (e.MoveNext()) action(e.Current);
    }

    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }

    private static T Closer<T>(T best, T next, T element, Vector3 p) where T : Component
    {
        if (ReferenceEquals(best, element)) return next;
        if (ReferenceEquals(next, element)) return best;
        var bestDistance = Vector3.DistanceSquared(best.Transform.Position, p);
        var nextDistance = Vector3.DistanceSquared(next.Transform.Position, p);
        return bestDistance < nextDistance ? best : next;
    }

    private static Int128 RandomKey()
    {
        var random = Runtime.Current.Random;
        return new Int128((ulong)random.NextInt64(), (ulong)random.NextInt64());
    }

    private sealed class DealingRandom(System.Random random)
    {
        public System.Random Random { get; } = random;
    }
}
