/*
 * Checks an array pool whose arrays have lengths of the form 2^m − 1, together with a guard that
 * releases its object once and a buffer that grows on demand. Each pool test makes its own
 * BufferManager, so the text of ToString and the identity of the returned arrays depend on nothing
 * but the calls in that test. Reuse is proved by reference: an array is freed, and a later
 * allocation from the same bucket must, or must not, return that very object. The order of
 * allocations is therefore part of each check, since an allocation takes a pooled array out again.
 */
using Velkars.Shared.App;

namespace Velkars.Shared.Tests.App;

public class BufferManagerTests
{
    /// <summary>
    /// The step lies just past each 2^m − 1: 7 stays 7, while 8 needs 15. Sizes below 1 get the
    /// smallest bucket, 1, and 2^30 already needs int.MaxValue, the largest bucket an int can hold.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(7, 7)]
    [InlineData(8, 15)]
    [InlineData(15, 15)]
    [InlineData(16, 31)]
    [InlineData(100, 127)]
    [InlineData(1 << 29, int.MaxValue >> 1)]
    [InlineData(1 << 30, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Buckets_are_the_smallest_two_to_the_m_minus_one_at_least_the_size(int size, int bucket)
    {
        Assert.Equal(bucket, BufferManager<byte>.BucketLength(size));
    }

    [Fact]
    public void A_freed_array_is_cleared_and_reused_oldest_first_for_its_bucket()
    {
        var pool = new BufferManager<int>();
        // The sizes 8, 9, 12 and 15 used here share bucket 15, so the requests compete for the
        // same two pooled arrays.
        var first = pool.AllocBuffer(8);
        Assert.Equal(15, first.Length);
        var second = pool.AllocBuffer(9);
        // A non-zero item is needed, or the later check for zeros would pass even if nothing were
        // cleared.
        first[3] = 42;
        pool.FreeBuffer(first);
        pool.FreeBuffer(second);

        var again = pool.AllocBuffer(12);
        Assert.Same(first, again);
        Assert.All(again, v => Assert.Equal(0, v));
        Assert.Same(second, pool.AllocBuffer(15));
        // Both pooled arrays are handed out by now, so this request has to be met with a new one.
        Assert.NotSame(first, pool.AllocBuffer(8));
    }

    [Fact]
    public void Requests_above_the_limit_fail_and_oversized_buckets_are_never_pooled()
    {
        var pool = new BufferManager<byte>(10);
        var error = Assert.Throws<InvalidOperationException>(() => pool.AllocBuffer(11));
        Assert.Equal("Allocation size 11 exceeds the limit of 10", error.Message);

        // The limit applies to the requested size, so 10 is allowed although the array has 15
        // items. When it is freed, its length of 15 exceeds the limit and the pool does not keep
        // it.
        var near = pool.AllocBuffer(10);
        Assert.Equal(15, near.Length);
        pool.FreeBuffer(near);
        Assert.NotSame(near, pool.AllocBuffer(10));
        Assert.Equal("BufferManager reserved(0):\n", pool.ToString());
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(10, false)]
    [InlineData(100, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(127, true)]
    public void Only_arrays_of_a_bucket_length_are_pooled(int length, bool pooled)
    {
        var pool = new BufferManager<byte>();
        var array = new byte[length];
        pool.FreeBuffer(array);
        // The text is read before the allocation below, which would take the array out and change
        // the counts.
        Assert.Equal(pooled ? $"BufferManager reserved({length}):\n{length}: 1" : "BufferManager reserved(0):\n", pool.ToString());
        Assert.Equal(pooled, ReferenceEquals(array, pool.AllocBuffer(length)));
    }

    [Fact]
    public void ToString_lists_each_bucket_and_the_reserved_total()
    {
        var pool = new BufferManager<byte>();
        pool.FreeBuffer(pool.AllocBuffer(3));
        pool.FreeBuffer(new byte[7]);
        pool.FreeBuffer(new byte[7]);
        // The total counts items over all pooled arrays: 1 × 3 + 2 × 7 = 17.
        Assert.Equal("BufferManager reserved(17):\n3: 1\n7: 2", pool.ToString());

        pool.Clear();
        Assert.Equal("BufferManager reserved(0):\n", pool.ToString());
    }

    [Fact]
    public void Resize_keeps_the_old_array_when_it_is_long_enough_and_otherwise_moves_the_items()
    {
        var pool = new BufferManager<int>();
        var old = pool.AllocBuffer(7);
        for (var i = 0; i < old.Length; i++)
            old[i] = i + 1;

        Assert.Same(old, pool.Resize(old, 6));

        // A length equal to the size still causes a move: 7 items were kept for size 6, but not
        // for size 7.
        var resized = pool.Resize(old, 7);
        Assert.NotSame(old, resized);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, resized);
        Assert.Same(old, pool.AllocBuffer(5)); // the old array went back to the pool, cleared
        Assert.All(old, v => Assert.Equal(0, v));
    }

    [Fact]
    public void AllocExchange_and_the_guard_hand_arrays_back()
    {
        var pool = new BufferManager<byte>();
        byte[]? buffer = null;
        pool.AllocExchange(ref buffer, 3);
        var first = buffer!;
        // The pool is empty at this point, so a different array shows that the new one is taken
        // before the old one is freed. In the other order the same array would come straight back.
        pool.AllocExchange(ref buffer, 3);
        Assert.NotSame(first, buffer);
        Assert.Same(first, pool.AllocBuffer(3));

        byte[] guarded;
        // Size 20 falls in bucket 31. Leaving the using block frees the array, so the request for
        // 31 below finds it.
        using (var guard = pool.AllocBufferGuard(20))
            guarded = guard.Obj;
        Assert.Same(guarded, pool.AllocBuffer(31));
    }

    [Fact]
    public async Task ToString_is_safe_while_other_threads_allocate_and_free()
    {
        var pool = new BufferManager<byte>();
        using var stop = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            // The size runs from 1 to 64 and starts over (64 % 64 + 1 = 1), which mixes bucket
            // lengths that are kept with lengths that are dropped.
            for (var size = 1; !stop.IsCancellationRequested; size = size % 64 + 1)
            {
                // Clearing and freeing keep removing and adding map entries while ToString reads the map.
                if (size == 64 && w == 0)
                    pool.Clear();
                pool.FreeBuffer(new byte[size]);
                pool.FreeBuffer(pool.AllocBuffer(size));
            }
        })).ToArray();
        while (!stop.IsCancellationRequested)
            Assert.StartsWith("BufferManager reserved(", pool.ToString());
        // Awaiting the workers rethrows an exception raised in one of them; without this the test
        // could pass although a worker had failed.
        await Task.WhenAll(workers);
    }
}

public class ScopeGuardAndGrowingBufferTests
{
    [Fact]
    public void A_guard_releases_once_and_then_refuses_its_object()
    {
        var released = new List<string>();
        var guard = new ObjectScopeGuard<string>(() => "made", released.Add);
        Assert.Equal("made", guard.Obj);
        guard.Dispose();
        // The second call must do nothing: the list checked below holds a single entry.
        guard.Dispose();
        Assert.Equal(new[] { "made" }, released);
        Assert.Throws<ObjectDisposedException>(() => guard.Obj);

        // With a null release action, the dispose at the end of the test has nothing to call and
        // must not throw.
        using var withoutRelease = new ObjectScopeGuard<string>("kept", null);
        Assert.Equal("kept", withoutRelease.Obj);
    }

    [Fact]
    public void A_growing_buffer_grows_to_exactly_the_size_and_copies_only_when_asked()
    {
        var buffer = new GrowingBuffer<int>(2);
        buffer.Array[0] = 5;
        var original = buffer.Array;

        // A size equal to the current length keeps the array, so references to it stay valid.
        buffer.EnsureSize(2, copy: true);
        Assert.Same(original, buffer.Array);

        buffer.EnsureSize(5, copy: true);
        Assert.Equal(new[] { 5, 0, 0, 0, 0 }, buffer.Array);

        // Growing without a copy loses the 5 stored at index 0, hence the six zeros expected.
        buffer.EnsureSize(6, copy: false);
        Assert.Equal(new int[6], buffer.Array);

        buffer.Array[4] = 9;
        // Offset 3 and count 2 cover indexes 3 and 4, which hold 0 and 9. Offset 5 with count 2
        // would end at 7, past the 6 items, and throws.
        var segment = buffer.GetSegment(3, 2);
        Assert.Equal(new[] { 0, 9 }, segment.ToArray());
        Assert.Throws<ArgumentException>(() => buffer.GetSegment(5, 2));
    }
}
