using PinRally.Collections;

namespace PinRally.Tests.framework;

public class PriorityQueueTests
{
    private static PinRally.Collections.PriorityQueue<float, string> Make() => new(new MsgComparer());

    [Fact]
    public void Smallest_time_leaves_first()
    {
        var q = Make();
        q.Enqueue(3f, "c"); q.Enqueue(1f, "a"); q.Enqueue(2f, "b");
        // Enumeration walks the heap array, not the priority order.
        Assert.Equal(new[] { 1f, 3f, 2f }, q.Select(p => p.Key));
        Assert.Equal("a", q.DequeueValue());
        Assert.Equal("b", q.DequeueValue());
        Assert.Equal("c", q.DequeueValue());
        Assert.True(q.IsEmpty);
    }

    [Fact]
    public void Equal_times_are_never_exchanged()
    {
        var q = Make();
        q.Enqueue(5f, "A"); q.Enqueue(5f, "B");
        Assert.Equal("A", q.DequeueValue());
        Assert.Equal("B", q.DequeueValue());

        // With a smaller root and removals in between, equal times leave in the heap's order.
        q.Enqueue(1f, "root"); q.Enqueue(5f, "A"); q.Enqueue(5f, "B"); q.Enqueue(5f, "C");
        // The last pair C moves to the root and stays (A and B are not smaller); then B moves up the same way.
        Assert.Equal("root", q.DequeueValue());
        Assert.Equal(new[] { "C", "B", "A" }, new[] { q.DequeueValue(), q.DequeueValue(), q.DequeueValue() });
    }

    [Fact]
    public void Remove_and_empty_queue_errors()
    {
        var q = Make();
        var ex = Assert.Throws<InvalidOperationException>(() => q.Peek());
        Assert.Equal("PriorityQueue is empty!!", ex.Message);
        Assert.Throws<InvalidOperationException>(() => q.Dequeue());
        Assert.Throws<ArgumentNullException>(() => new PinRally.Collections.PriorityQueue<float, string>(null!));

        q.Enqueue(1f, "a"); q.Enqueue(2f, "b"); q.Enqueue(3f, "c"); q.Enqueue(0.5f, "z");
        Assert.False(q.Remove(new KeyValuePair<float, string>(9f, "nope")));
        Assert.Equal(4, q.Count);
        // Heap array now 0.5, 1, 3, 2: removing the last pair just shrinks the list.
        Assert.Equal(new[] { 0.5f, 1f, 3f, 2f }, q.Select(p => p.Key));
        Assert.True(q.Remove(new KeyValuePair<float, string>(2f, "b")));
        Assert.Equal(new[] { 0.5f, 1f, 3f }, q.Select(p => p.Key));
        // Removing the root sifts the moved pair down.
        Assert.True(q.Remove(new KeyValuePair<float, string>(0.5f, "z")));
        Assert.Equal(new[] { 1f, 3f }, q.Select(p => p.Key));
        Assert.Equal(new[] { "a", "c" }, new[] { q.DequeueValue(), q.DequeueValue() });
    }
}
