namespace Tavrin;

/// <summary>
/// Pairs polled once per walk, in recording order; a pair whose wait has ended is completed and
/// removed. Nothing is guarded: an exception leaves the walk and the rest wait for the next one;
/// a pair whose completion threw has already been removed.
/// </summary>
public sealed class CustomYieldActionHandler
{
    private readonly LinkedList<CustomYieldAction> agents = new();

    public void Record(CustomYieldAction agent) => agents.AddLast(agent);

    /// <summary>
    /// One polling walk. Pairs recorded during the walk are polled in it too, unless they were
    /// recorded while the last pair was being polled.
    /// </summary>
    public void Update()
    {
        var node = agents.First;
        while (node is not null)
        {
            var next = node.Next;
            if (!node.Value.Update())
            {
                // Removed before its completion runs, so a completion that throws is not run again.
                if (node.List == agents)
                    agents.Remove(node);
                node.Value.Complete();
            }
            if (next is not null && next.List != agents)
                break;
            node = next;
        }
    }

    /// <summary>Drops every pending pair without running any action.</summary>
    public void Clear() => agents.Clear();
}
