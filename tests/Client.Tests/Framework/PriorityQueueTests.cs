/*
 * Exercises Tavrin.PriorityQueue: largest first by default, with growth, clearing, the empty-queue
 * errors, raw indexing and a custom comparer. Each test builds its own queue, so they are
 * independent.
 */
namespace Client.Tests.Framework;

public class PriorityQueueTests
{
    [Fact]
    public void PopsInDescendingOrderAndGrowsPastItsCapacity()
    {
        var queue = new Tavrin.PriorityQueue<int>();
        foreach (int v in new[] { 5, 1, 9, 3 })
            queue.Push(v);
        Assert.Equal(9, queue.Top());
        Assert.Equal([9, 5, 3, 1], new[] { queue.Pop(), queue.Pop(), queue.Pop(), queue.Pop() });

        // The fixed seed makes the 17 values the same from run to run on a given runtime.
        var rng = new Random(7);
        var values = Enumerable.Range(0, 17).Select(_ => rng.Next(100)).ToList();
        values.ForEach(queue.Push);
        Assert.Equal(17, queue.Count);
        // The indexer reaches into the backing array, not just the Count items. After 17 pushes
        // there are 32 slots, so 31 reads an unused 0 and 32 is out of range.
        Assert.Equal(0, queue[31]);
        Assert.Throws<IndexOutOfRangeException>(() => queue[32]);
        var popped = new List<int>();
        while (queue.Count > 0)
            popped.Add(queue.Pop());
        Assert.Equal(values.OrderByDescending(v => v), popped);
    }

    [Fact]
    public void EmptyQueueFails()
    {
        // A capacity of 1 makes the second push grow the array.
        var queue = new Tavrin.PriorityQueue<string>(1, StringComparer.Ordinal);
        queue.Push("a");
        queue.Push("b");
        queue.Clear();
        Assert.Equal(0, queue.Count);
        Assert.Equal("The PriorityQueue is empty.", Assert.Throws<InvalidOperationException>(() => queue.Top()).Message);
        Assert.Equal("The PriorityQueue is empty.", Assert.Throws<InvalidOperationException>(() => queue.Pop()).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Tavrin.PriorityQueue<int>(0));
    }

    [Fact]
    public void EnumeratesHeapPositionsAndHonoursTheComparer()
    {
        var queue = new Tavrin.PriorityQueue<int>();
        queue.Push(5);
        queue.Push(9);
        // Enumeration follows the heap array without popping: 9 moved above 5 when it was pushed.
        Assert.Equal([9, 5], queue);

        // Swapping the operands reverses the order, so the smallest comes out first.
        var minFirst = new Tavrin.PriorityQueue<int>(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        foreach (int v in new[] { 4, 8, 2, 6 })
            minFirst.Push(v);
        Assert.Equal(2, minFirst.Pop());
        Assert.Equal(4, minFirst.Pop());
    }
}
