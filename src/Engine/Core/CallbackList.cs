namespace Vessoria.Engine.Core;

/// <summary>
/// Components that get one kind of per-frame call, kept in the order they are called: by their type's update
/// order, and within one order by when they joined (at their start, or on being enabled again). Safe to change
/// while it is being walked: a walk calls the components that were in the list when it began, so additions
/// run from the next walk; removals are skipped at once and compacted afterwards. A component that leaves and
/// comes back before the compaction keeps its place.
/// </summary>
internal sealed class CallbackList
{
    const int Absent = 0, Present = 1, Removed = 2;
    readonly List<Component> items = new();
    readonly int slot;
    readonly Predicate<Component> isRemoved;
    // The walk's own copy of the list: additions may land anywhere in the list while it is walked.
    Component[] walking = [];
    int walked;
    bool dirty;

    public CallbackList(int slot)
    {
        this.slot = slot;
        isRemoved = c =>
        {
            if (c.listState[this.slot] != Removed) return false;
            c.listState[this.slot] = Absent;
            return true;
        };
    }

    public int Count => items.Count;

    public void Add(Component c)
    {
        switch (c.listState[slot])
        {
            case Removed: c.listState[slot] = Present; break;
            case Absent:
                c.listState[slot] = Present;
                // After every component of its order or a lower one: usually the end, found at once.
                var at = items.Count;
                while (at > 0 && items[at - 1].updateOrder > c.updateOrder) at--;
                items.Insert(at, c);
                break;
        }
    }

    public void Remove(Component c)
    {
        if (c.listState[slot] != Present) return;
        c.listState[slot] = Removed;
        dirty = true;
    }

    /// <summary>Begins a walk: the components to call are fixed now; returns how many.</summary>
    public int Snapshot()
    {
        var n = items.Count;
        if (walking.Length < n) walking = new Component[Math.Max(n, walking.Length * 2)];
        items.CopyTo(walking);
        walked = n;
        return n;
    }

    /// <summary>The walk's component at i if it should still be called.</summary>
    public Component? At(int i)
    {
        var c = walking[i];
        return c.listState[slot] == Present && !c.destroyQueued && !c.gameObject.IsDestroying ? c : null;
    }

    /// <summary>Ends a walk: lets go of its copy and drops the components removed meanwhile.</summary>
    public void Compact()
    {
        Array.Clear(walking, 0, walked);
        walked = 0;
        if (!dirty) return;
        dirty = false;
        items.RemoveAll(isRemoved);
    }
}
