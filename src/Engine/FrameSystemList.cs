namespace Vessoria.Engine;

/// <summary>The runtime's frame systems, run in increasing <see cref="FrameOrder"/>; equal orders keep the order they were added in.</summary>
public sealed class FrameSystemList
{
    readonly List<(int Order, IFrameSystem System)> systems = new();

    public int Count => systems.Count;

    public void Add(int order, IFrameSystem system)
    {
        var at = systems.Count;
        while (at > 0 && systems[at - 1].Order > order) at--;
        systems.Insert(at, (order, system));
    }

    public bool Remove(IFrameSystem system)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i].System != system) continue;
            systems.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>The systems in the order they run.</summary>
    public IEnumerable<IFrameSystem> InOrder()
    {
        foreach (var (_, system) in systems) yield return system;
    }

    internal void UpdateAll(float unscaledDeltaTime)
    {
        for (var i = 0; i < systems.Count; i++) systems[i].System.Update(unscaledDeltaTime);
    }
}
