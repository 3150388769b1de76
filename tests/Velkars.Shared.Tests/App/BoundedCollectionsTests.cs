/*
 * Pins down two collections of fixed capacity: LimitedQueue, which drops its oldest items, and
 * RingBuffer, which can also be edited by index. Index 0 is the oldest item of a ring and the
 * highest index the newest. Most ring tests fill a buffer through the Ring helper, apply edits and
 * compare the whole contents, since an edit on a full ring can push out an item at either end. The
 * rest cover bad capacities and indexes, null items and changes during enumeration.
 */
using Velkars.Shared.App;

namespace Velkars.Shared.Tests.App;

public class BoundedCollectionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Capacities_below_one_are_refused(int capacity)
    {
        // Assert.Throws wants the exact type, so the queue must throw ArgumentException itself and
        // not a subclass such as the one the ring uses.
        var queue = Assert.Throws<ArgumentException>(() => new LimitedQueue<int>(capacity));
        Assert.Equal("Capacity < 1. Use regular Queue.", queue.Message);
        var ring = Assert.Throws<ArgumentOutOfRangeException>(() => new RingBuffer<int>(capacity));
        Assert.Equal("capacity", ring.ParamName);
        // Only the start is compared, because the framework appends the parameter name to the
        // message.
        Assert.StartsWith("Must be greater than zero", ring.Message);
    }

    /// <summary>
    /// Capacity 3 fed with 1 to 4 loses the 1; with capacity 5 nothing is dropped.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 4 }, new[] { 2, 3, 4 })]
    [InlineData(1, new[] { 1, 2 }, new[] { 2 })]
    [InlineData(5, new[] { 1, 2 }, new[] { 1, 2 })]
    public void A_limited_queue_drops_its_oldest_items(int capacity, int[] fed, int[] held)
    {
        var queue = new LimitedQueue<int>(capacity);
        foreach (var item in fed)
            queue.Enqueue(item);
        Assert.Equal(held, queue.ToArray());
    }

    /// <summary>
    /// Adds one item at a time, so extra items push out the oldest: Ring(3, 1, 2, 3, 4) holds 2, 3,
    /// 4.
    /// </summary>
    private static RingBuffer<int> Ring(int capacity, params int[] added)
    {
        var ring = new RingBuffer<int>(capacity);
        foreach (var item in added)
            ring.Add(item);
        return ring;
    }

    /// <summary>
    /// Each edit starts from a full ring of 1, 2, 3. Inserting before the end drops the newest
    /// item, so 9 at index 0 gives 9, 1, 2, while inserting at the end works like Add and drops the
    /// oldest. Writing by index inserts and does not replace: r[1] = 9 gives 1, 9, 2.
    /// </summary>
    public static TheoryData<string, Action<RingBuffer<int>>, int[]> Edits => new()
    {
        { "add past capacity", r => r.Add(4), new[] { 2, 3, 4 } },
        { "insert at 0 when full", r => r.Insert(0, 9), new[] { 9, 1, 2 } },
        { "insert at the end when full", r => r.Insert(3, 9), new[] { 2, 3, 9 } },
        { "write by index inserts", r => r[1] = 9, new[] { 1, 9, 2 } },
        { "remove at 0", r => r.RemoveAt(0), new[] { 2, 3 } },
        { "remove in the middle", r => r.RemoveAt(1), new[] { 1, 3 } },
        { "remove the newest", r => r.RemoveAt(2), new[] { 1, 2 } },
        { "remove by value", r => Assert.True(r.Remove(2)), new[] { 1, 3 } },
        { "remove a missing value", r => Assert.False(r.Remove(7)), new[] { 1, 2, 3 } },
        { "clear then add", r => { r.Clear(); r.Add(5); }, new[] { 5 } },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_full_ring_buffer_edits_oldest_first(string edit, Action<RingBuffer<int>> apply, int[] expected)
    {
        var ring = Ring(3, 1, 2, 3);
        apply(ring);
        // Compares through the enumerator, and the loop below through the indexer, so both ways of
        // reading must agree. The edit's name tells which case failed.
        Assert.True(expected.SequenceEqual(ring), edit + ": " + string.Join(",", ring));
        Assert.Equal(expected.Length, ring.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], ring[i]);
    }

    [Fact]
    public void The_worked_sequence_of_add_insert_remove()
    {
        var ring = Ring(3, 1, 2, 3, 4);
        Assert.Equal(new[] { 2, 3, 4 }, ring);
        Assert.True(ring.IsFull);
        // The ring is full, so the newest item, 4, makes room.
        ring.Insert(0, 9);
        Assert.Equal(new[] { 9, 2, 3 }, ring);
        ring.RemoveAt(0);
        Assert.Equal(new[] { 2, 3 }, ring);
        Assert.False(ring.IsFull);
        // Only two of three places are taken here, so this insert drops nothing.
        ring.Insert(1, 7);
        Assert.Equal(new[] { 2, 7, 3 }, ring);
    }

    [Fact]
    public void A_ring_buffer_that_wrapped_many_times_keeps_its_order()
    {
        var ring = Ring(4);
        // Adds 0 to 1002 to four places, which leaves 999 to 1002. RemoveAt(1) then takes out
        // 1000, and -1 fills the free place at the front without dropping anything.
        for (var i = 0; i < 1003; i++)
            ring.Add(i);
        ring.RemoveAt(1);
        ring.Insert(0, -1);
        Assert.Equal(new[] { -1, 999, 1001, 1002 }, ring);
        Assert.Equal(2, ring.IndexOf(1001));
        Assert.Equal(-1, ring.IndexOf(1000));
        // Two places longer than the ring and filled from index 1, so the zeros at both ends show
        // that nothing outside the range was written.
        var copy = new int[6];
        ring.CopyTo(copy, 1);
        Assert.Equal(new[] { 0, -1, 999, 1001, 1002, 0 }, copy);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(2, 2)]
    [InlineData(2, -1)]
    public void Index_errors_name_the_range(int count, int index)
    {
        // Index 2 with two items is inside the capacity but past the last item, so the limit is
        // the count and not the capacity.
        var ring = Ring(3, Enumerable.Range(1, count).ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => ring[index]);
        Assert.Throws<IndexOutOfRangeException>(() => ring.RemoveAt(index));
        // Inserting at an index equal to the count is allowed, so the insert case has to go one
        // further.
        Assert.Throws<IndexOutOfRangeException>(() => ring.Insert(index < 0 ? index : count + 1, 0));
    }

    [Fact]
    public void Null_items_are_found_only_as_null()
    {
        var ring = new RingBuffer<string?>(3) { "a", null, "b" };
        // The second search has to pass over the null entry on its way to "b" without failing.
        Assert.Equal(1, ring.IndexOf(null));
        Assert.Equal(2, ring.IndexOf("b"));
    }

    [Fact]
    public void Changing_the_buffer_while_enumerating_fails_at_the_next_step()
    {
        var ring = Ring(5, 1, 2, 3);
        var seen = new List<int>();
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in ring)
            {
                seen.Add(item);
                // The capacity of 5 leaves room, so the add drops nothing and still has to count
                // as a change. The loop body finishes for 2 and the error comes when the next item
                // is asked for, so seen holds 1 and 2.
                if (item == 2)
                    ring.Add(4);
            }
        });
        Assert.Equal("Collection changed", error.Message);
        Assert.Equal(new[] { 1, 2 }, seen);
    }
}
