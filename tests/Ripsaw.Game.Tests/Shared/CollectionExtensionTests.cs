/*
 * Exercises the collection helpers: nearest element, sorting by distance, shuffling, wrapped
 * indexing, random choice, ForEach and Yield. Tests that need scene objects or random numbers
 * create a TestRuntime first; the others run without one. Small helper types make hidden behaviour
 * visible: one counts random draws, one records that its enumerator was released, and Lazy hides a
 * list behind a plain sequence so that both overloads are tried.
 */
using System.Collections;
using System.Numerics;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Shared;

public class CollectionExtensionTests
{
    private sealed class Marker : Component;

    /// <summary>Counts the numbers drawn for bounded integers.</summary>
    private sealed class CountingRandom(int seed) : System.Random(seed)
    {
        /// <summary>
        /// Raised by both bounded overrides, so the count holds whichever form the shuffle calls.
        /// </summary>
        public int Draws;

        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }

        public override int Next(int minValue, int maxValue)
        {
            Draws++;
            return base.Next(minValue, maxValue);
        }
    }

    /// <summary>
    /// Height is fixed at 0, so distances between markers depend on x and z alone.
    /// </summary>
    private static Marker At(string name, float x, float z = 0f)
    {
        var marker = new SceneObject(name).AddComponent<Marker>();
        marker.Transform.Position = new Vector3(x, 0f, z);
        return marker;
    }

    /// <summary>
    /// An iterator is not a list, so neither the compiler nor a type test at run time can take the
    /// list path for it.
    /// </summary>
    private static IEnumerable<T> Lazy<T>(IEnumerable<T> items)
    {
        foreach (var item in items) yield return item;
    }

    /// <summary>Runs ClosestElement through both the list and the plain sequence version.</summary>
    private static Marker Closest(Marker[] source, Marker element, bool asSequence) =>
        asSequence ? Lazy(source).ClosestElement(element) : ((IReadOnlyList<Marker>)source).ClosestElement(element);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosestElement_prefers_the_later_of_equal_distances(bool asSequence)
    {
        using var t = new TestRuntime();
        var element = At("element", 0f);
        var a = At("a", 5f);
        var b = At("b", 2f);
        var c = At("c", 0f, -2f);
        var d = At("d", 3f);

        // Both b at (2, 0, 0) and c at (0, 0, -2) lie 2 away from the element, so their order in
        // the source decides: c wins when it comes after b, and b wins once the two are swapped.
        // The others, at 5 and 3, never compete.
        Assert.Same(c, Closest([a, b, c], element, asSequence));
        Assert.Same(c, Closest([a, b, c, d], element, asSequence));
        Assert.Same(b, Closest([c, b], element, asSequence));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosestElement_skips_the_element_itself_unless_it_is_alone(bool asSequence)
    {
        using var t = new TestRuntime();
        var element = At("element", 0f);
        var a = At("a", 9f);
        var b = At("b", 4f);

        // The element is at distance 0 from itself and would win every search if it were not
        // skipped. It is returned only when nothing else is there, and an empty source throws.
        Assert.Same(a, Closest([element, a], element, asSequence));
        Assert.Same(a, Closest([a, element], element, asSequence));
        Assert.Same(b, Closest([a, element, b], element, asSequence));
        Assert.Same(element, Closest([element], element, asSequence));
        Assert.Throws<InvalidOperationException>(() => Closest([], element, asSequence));
    }

    [Fact]
    public void SortByDistance_orders_nearest_first_keeps_ties_in_order_and_sorts_when_read()
    {
        using var t = new TestRuntime();
        var far = At("far", 10f);
        var tieA = At("tie a", 3f);
        var near = At("near", 1f);
        var tieB = At("tie b", -3f);

        // The result is a deferred query that sorts again on each reading. Both ties lie 3 from
        // the origin, at x = 3 and x = -3, and keep their source order.
        var sorted = new[] { far, tieA, near, tieB }.SortByDistance(Vector3.Zero);
        Assert.Equal(new[] { near, tieA, tieB, far }, sorted);

        // Moves far from distance 10 to 0; the same query now puts it first without another call
        // to SortByDistance.
        far.Transform.Position = Vector3.Zero;
        Assert.Equal(new[] { far, near, tieA, tieB }, sorted);
    }

    /// <summary>
    /// The last element left has no choice of place, so 7 items need 6 draws, and lists of 0 or 1
    /// need none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(7, 6)]
    public void Shuffling_a_list_in_place_draws_one_number_fewer_than_its_length(int length, int draws)
    {
        using var t = new TestRuntime();
        var random = new CountingRandom(5);
        CollectionExtension.UseSystemRandom(random);
        var list = Enumerable.Range(0, length).ToList();

        list.Shuffle();

        Assert.Equal(draws, random.Draws);
        // Sorting the result must give back the starting numbers, which shows that no item was
        // lost or doubled.
        Assert.Equal(Enumerable.Range(0, length), list.Order());
    }

    [Fact]
    public void Shuffling_a_list_in_place_deals_every_order_about_equally_often()
    {
        using var t = new TestRuntime(seed: 99);
        var counts = new Dictionary<string, int>();
        const int rounds = 6000;
        for (var i = 0; i < rounds; i++)
        {
            // Each round starts from the same order; otherwise the rounds would build on each
            // other and hide a bias.
            var list = new[] { 'a', 'b', 'c' };
            list.Shuffle();
            var key = new string(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // Three letters have 3 x 2 x 1 = 6 orders, so 6000 rounds give about 1000 each. The range
        // leaves 150 either way for chance, and the fixed seed makes the counts repeatable.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Shuffling_a_sequence_gives_a_new_order_on_each_reading()
    {
        using var t = new TestRuntime();
        var source = Enumerable.Range(0, 12).ToArray();
        // AsEnumerable picks the overload that returns a new sequence; the source array has to
        // stay untouched, as the last assert checks.
        var shuffled = CollectionExtension.Shuffle(source.AsEnumerable());

        var first = shuffled.ToArray();
        var second = shuffled.ToArray();

        Assert.Equal(source, first.Order());
        Assert.Equal(source, second.Order());
        Assert.NotEqual(first, second);
        Assert.Equal(Enumerable.Range(0, 12), source);
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, "a")]
    [InlineData(7, "b")]
    [InlineData(-1, "c")]
    [InlineData(-4, "c")]
    public void TryGetOverlap_wraps_the_index_into_the_list(int index, string expected)
    {
        // With three items, 7 wraps to 1 ("b") and both -1 and -4 wrap to 2 ("c"). The % operator
        // alone would leave -1 for those two, so negative indexes need a further correction.
        Assert.Equal(expected, new[] { "a", "b", "c" }.TryGetOverlap(index));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void TryGetOverlap_of_an_empty_list_returns_nothing(int index)
    {
        // There is no length to wrap by, and the answer must be null instead of a division by
        // zero.
        Assert.Null(Array.Empty<string>().TryGetOverlap(index));
    }

    [Fact]
    public void Random_reaches_every_element_and_fails_on_an_empty_list()
    {
        using var t = new TestRuntime();
        IReadOnlyList<int> list = [10, 20, 30, 40];
        var seen = new HashSet<int>();
        // With 200 draws from four items, missing one of them is practically impossible for an
        // even choice.
        for (var i = 0; i < 200; i++) seen.Add(list.Random());

        Assert.Equal(list, seen.Order());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().Random());
    }

    /// <summary>
    /// The flag is set when the items run out or when the enumerator is disposed midway, because
    /// both run the finally block.
    /// </summary>
    private sealed class WatchedSequence(int[] items) : IEnumerable<int>
    {
        public bool Disposed;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                foreach (var item in items) yield return item;
            }
            finally
            {
                Disposed = true;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void ForEach_visits_in_order_and_releases_the_enumerator_also_when_the_action_fails()
    {
        var seen = new List<int>();
        var completed = new WatchedSequence([1, 2, 3]);
        CollectionExtension.ForEach(completed, seen.Add);
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.True(completed.Disposed);

        var failing = new WatchedSequence([1, 2, 3]);
        // The action throws on the first item, which leaves the iterator paused at its yield; only
        // disposal can then set the flag.
        Assert.Throws<InvalidOperationException>(() =>
            CollectionExtension.ForEach(failing, n => throw new InvalidOperationException(n.ToString())));
        Assert.True(failing.Disposed);
    }

    [Fact]
    public void Yield_gives_a_sequence_of_exactly_the_item()
    {
        // A string is itself a sequence of characters, so this also checks that the result holds
        // one string and not four letters.
        Assert.Equal(new[] { "only" }, "only".Yield());
    }
}
