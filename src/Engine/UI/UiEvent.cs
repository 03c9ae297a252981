namespace Vessoria.Engine.UI;

/// <summary>When a designer's listener runs: never, or whenever the game runs.</summary>
public enum ListenerCallState { Off, EditorAndRuntime, RuntimeOnly }

/// <summary>
/// An event with two kinds of listener: designer listeners, set up with the object and carried to its
/// copies, each with a call state; and code listeners added at run time. Invoking runs the designer
/// listeners that are not Off, then the code listeners, each in the order added.
/// </summary>
public class UiEvent
{
    sealed class Persistent(Action call, ListenerCallState state)
    {
        public readonly Action Call = call;
        public ListenerCallState State = state;
    }

    readonly List<Persistent> persistent = new();
    readonly List<Action> listeners = new();
    Action[] calls = [];
    bool dirty;

    /// <summary>Adds a designer listener; it survives <see cref="RemoveAllListeners"/> and is copied with the object.</summary>
    public int AddPersistentListener(Action call, ListenerCallState state = ListenerCallState.RuntimeOnly)
    {
        ArgumentNullException.ThrowIfNull(call);
        persistent.Add(new Persistent(call, state));
        dirty = true;
        return persistent.Count - 1;
    }

    public int GetPersistentEventCount() => persistent.Count;
    public ListenerCallState GetPersistentListenerState(int index) => persistent[index].State;
    /// <summary>The method a designer listener calls, for traces.</summary>
    public string GetPersistentMethodName(int index) => persistent[index].Call.Method.Name;

    public void SetPersistentListenerState(int index, ListenerCallState state)
    {
        persistent[index].State = state;
        dirty = true;
    }

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    /// <summary>Removes every code listener; designer listeners stay.</summary>
    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    /// <summary>
    /// Runs the listeners. Listeners added or removed meanwhile take effect from the next call. A failing
    /// listener is logged and the rest still run, unless the runtime rethrows component errors.
    /// </summary>
    public void Invoke()
    {
        if (dirty) Rebuild();
        var snapshot = calls;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                var runtime = GameRuntime.CurrentOrNull;
                if (runtime == null || runtime.RethrowComponentErrors) throw;
                runtime.Log.Error("A UI listener (" + snapshot[i].Method.Name + ") failed: " + e);
            }
        }
    }

    internal void CopyPersistentFrom(UiEvent other)
    {
        persistent.Clear();
        foreach (var p in other.persistent) persistent.Add(new Persistent(p.Call, p.State));
        dirty = true;
    }

    void Rebuild()
    {
        dirty = false;
        var n = listeners.Count;
        foreach (var p in persistent)
        {
            if (p.State != ListenerCallState.Off) n++;
        }
        // A fresh array, so an Invoke in progress keeps walking the old one.
        var next = new Action[n];
        var k = 0;
        foreach (var p in persistent)
        {
            if (p.State != ListenerCallState.Off) next[k++] = p.Call;
        }
        foreach (var l in listeners) next[k++] = l;
        calls = next;
    }
}

/// <summary>The event a button raises when it is clicked.</summary>
public sealed class ButtonClickedEvent : UiEvent
{
}
