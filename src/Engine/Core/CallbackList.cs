namespace Vessoria.Engine.Core;

/// <summary>
/// Components that get one kind of per-frame call. Safe to change while it is being walked: additions
/// run from the next walk, removals are skipped at once and compacted afterwards.
/// </summary>
internal sealed class CallbackList
{
    const int Absent = 0, Present = 1, Removed = 2;
    readonly List<Component> items = new();
    readonly int slot;
    readonly Predicate<Component> isRemoved;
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
            case Absent: c.listState[slot] = Present; items.Add(c); break;
        }
    }

    public void Remove(Component c)
    {
        if (c.listState[slot] != Present) return;
        c.listState[slot] = Removed;
        dirty = true;
    }

    public int Snapshot() => items.Count;

    /// <summary>The component at i if it should still be called.</summary>
    public Component? At(int i)
    {
        var c = items[i];
        return c.listState[slot] == Present && !c.destroyQueued && !c.gameObject.IsDestroying ? c : null;
    }

    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        items.RemoveAll(isRemoved);
    }
}
