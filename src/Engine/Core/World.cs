/*
 * Takes components through awake, enable, start, per-frame callbacks, disable and destroy, as
 * decided by the active flags of objects and the enabled flags of components. RefreshComponent
 * compares the state a component should have with its effectiveEnabled flag and acts on the
 * difference, so changes of activity, parent or scene build end in a refresh. A newly enabled
 * component waits in pendingStarts until RunPendingStarts, then joins the lists that the Run
 * methods walk. Destroying an object in a scene marks it at once, but the teardown waits for
 * ApplyDestroys. The rest copies templates into scenes and searches the active scene, then the
 * kept one.
 */
using System.Numerics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.Timing;

namespace Vessoria.Engine.Core;

/// <summary>Owns the lifecycle of every live component: enabling, per-frame lists, destruction.</summary>
public sealed class World
{
    readonly GameRuntime runtime;
    readonly CallbackList updates = new(0), fixedUpdates = new(1), lateUpdates = new(2);
    /// <summary>
    /// Components enabled but not yet started; startQueued stops one from being entered twice while
    /// it waits.
    /// </summary>
    readonly List<Component> pendingStarts = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Transforms whose pose SavePoses records; the Interpolate setter adds and removes them, and
    /// DestroyTree drops those that are torn down.
    /// </summary>
    readonly List<Transform> interpolated = new();

    internal World(GameRuntime runtime)
    {
        this.runtime = runtime;
        Coroutines = new CoroutineScheduler(runtime);
    }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>The enabled cameras, sprite renderers and particle emitters: each adds itself when enabled and leaves when disabled.</summary>
    public List<Camera> Cameras { get; } = new();
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public List<PointSprites> PointSprites { get; } = new();

    internal void OnComponentAdded(Component c)
    {
        // While the scene is being built nothing wakes, so build code can finish a whole hierarchy
        // first; SceneManager.LoadNow refreshes the roots afterwards.
        if (c.gameObject.Scene!.building) return;
        RefreshComponent(c);
    }

    internal void RefreshHierarchy(GameObject go)
    {
        if (go.Scene == null || go.Scene.building || go.IsDestroyed) return;
        var comps = go.components;
        // Indexed loops that read Count again on each pass, because Awake or OnEnable may add
        // components or children, and a foreach would throw when its list changes.
        for (var i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++) RefreshHierarchy(kids[i].gameObject);
    }

    internal void RefreshComponent(Component c)
    {
        var go = c.gameObject;
        if (c.IsDestroyed || go.Scene == null || go.Scene.building) return;
        var objectActive = go.activeInHierarchy && !go.IsDestroying;
        // Awake depends on the object being active, not on c.enabled, so a disabled component on
        // an active object is awakened too. The flag is set before the call, so a refresh made
        // from inside Awake does not run it again.
        if (objectActive && !c.awakened)
        {
            c.awakened = true;
            go.awakened = true;
            Call(c, Phase.Awake);
            if (c.IsDestroyed) return;
            // Awake may have deactivated or destroyed the object, so the earlier answer is stale.
            objectActive = go.activeInHierarchy && !go.IsDestroying;
        }
        var want = objectActive && c.enabled;
        if (want == c.effectiveEnabled) return;
        // Recorded before the callback, so a nested refresh that wants the same state returns
        // early instead of repeating OnEnable or OnDisable.
        c.effectiveEnabled = want;
        if (want)
        {
            Call(c, Phase.OnEnable);
            // OnEnable may itself have led to a disable, which the nested refresh has already
            // carried out; going on would queue a component that is off.
            if (!c.effectiveEnabled || c.IsDestroyed) return;
            // The first enabling waits for Start, and a later one goes straight back into the
            // lists. A component enabled, disabled and enabled again before its start is still
            // queued, so neither branch applies and it gets one Start.
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                pendingStarts.Add(c);
            }
            else if (c.started)
            {
                AddToLists(c);
            }
        }
        else
        {
            // By the time OnDisable runs, the component has been taken off the lists and its
            // coroutines told to stop.
            RemoveFromLists(c);
            c.StopAllCoroutines();
            Call(c, Phase.OnDisable);
        }
    }

    void AddToLists(Component c)
    {
        // A component with none of the three flags joins no list, so it costs the frame walks
        // nothing.
        if ((c.callbacks & Component.Callbacks.Update) != 0) updates.Add(c);
        if ((c.callbacks & Component.Callbacks.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.callbacks & Component.Callbacks.LateUpdate) != 0) lateUpdates.Add(c);
    }

    void RemoveFromLists(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    internal void RunPendingStarts()
    {
        // The count is fixed here, so components enabled by a Start wait for the next call. With
        // three queued and one more added on the way, the loop runs three and RemoveRange leaves
        // the fourth at the front.
        var n = pendingStarts.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var c = pendingStarts[i];
            // Cleared even when the component is then skipped, so that enabling it later can queue
            // it again.
            c.startQueued = false;
            if (c.started || c.IsDestroyed || c.destroyQueued || !c.effectiveEnabled || c.gameObject.IsDestroying) continue;
            c.started = true;
            Call(c, Phase.Start);
            // Start may have disabled or destroyed the component, so its state is checked again
            // before it joins the lists.
            if (c.effectiveEnabled && !c.IsDestroyed) AddToLists(c);
        }
        pendingStarts.RemoveRange(0, n);
    }

    internal void SavePoses()
    {
        // Must run before a fixed step moves anything: setters leave the previous pose alone
        // during the step, and GetDrawPose blends from the pose saved here.
        for (var i = 0; i < interpolated.Count; i++) interpolated[i].SavePose();
    }

    internal void SetInterpolated(Transform t, bool on)
    {
        if (on) interpolated.Add(t);
        else interpolated.Remove(t);
    }

    internal void RunUpdates() => Walk(updates, Phase.Update);
    internal void RunFixedUpdates() => Walk(fixedUpdates, Phase.FixedUpdate);
    internal void RunLateUpdates() => Walk(lateUpdates, Phase.LateUpdate);

    void Walk(CallbackList list, Phase phase)
    {
        // The bound is taken once before the first callback, and the list is compacted after the
        // last; an entry that comes back null is skipped.
        var n = list.Snapshot();
        for (var i = 0; i < n; i++)
        {
            var c = list.At(i);
            if (c != null) Call(c, phase);
        }
        list.Compact();
    }

    enum Phase { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.FixedUpdate: c.FixedUpdate(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // Unless RethrowComponentErrors is set, the error stops here and the other components
            // still get their callbacks. The caller's flags stay as set, so a component whose
            // Awake failed still counts as awakened.
            runtime.Log.Error(c + " failed in " + phase + ": " + e);
            if (runtime.RethrowComponentErrors) throw;
        }
    }

    internal void QueueDestroy(GameObject go)
    {
        // Children of a marked object are marked too, so a later request for one of them is
        // dropped here; the parent's teardown covers it.
        if (go.IsDestroying || go.IsDestroyed) return;
        // An object without a scene is torn down at once instead of waiting for the end of the
        // frame.
        if (go.Scene == null)
        {
            DestroyNow(go);
            return;
        }
        // Marking makes tag searches pass over the tree from now on and makes any refresh disable
        // its components; without a refresh they stay enabled until ApplyDestroys.
        MarkDestroying(go);
        destroyQueue.Add(go);
    }

    static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        foreach (var child in go.transform.children) MarkDestroying(child.gameObject);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.destroyQueued) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    internal void ApplyDestroys()
    {
        // Count is read on each pass, so an object or component queued by a callback in this loop
        // is still handled in this call. A component queued during the second loop stays for the
        // next call.
        for (var i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        // OnDisable is owed to a component that is effectively enabled, and OnDestroy to one that
        // was awakened. One added to an object that was never active gets neither, but its
        // disposables are still released.
        if (c.effectiveEnabled)
        {
            c.effectiveEnabled = false;
            RemoveFromLists(c);
            c.StopAllCoroutines();
            Call(c, Phase.OnDisable);
        }
        if (c.awakened) Call(c, Phase.OnDestroy);
        c.IsDestroyed = true;
        DisposeAll(c);
        c.gameObject.components.Remove(c);
    }

    internal void DestroyAll(Scene scene)
    {
        // Goes backwards because DestroyNow removes the root it is given. A callback may shrink
        // the list further, for example by parenting one root under another, so the index is
        // tested again before use.
        for (var i = scene.roots.Count - 1; i >= 0; i--)
        {
            if (i < scene.roots.Count) DestroyNow(scene.roots[i]);
        }
        scene.roots.Clear();
    }

    /// <summary>Tears an object and its children down at once: disable, then destroy, children after parents.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroying(go);
        // The whole tree is disabled before the first OnDestroy, so a component being destroyed
        // finds no enabled one beside or below it. The marks set above keep a refresh from
        // enabling any again.
        DisableTree(go);
        DestroyTree(go);
        var parent = go.transform.parent;
        // Just the top object is unlinked; its descendants stay attached to it, already destroyed.
        if (parent != null) parent.children.Remove(go.transform);
        else go.Scene?.RemoveRoot(go);
    }

    void DisableTree(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (!c.effectiveEnabled) continue;
            c.effectiveEnabled = false;
            RemoveFromLists(c);
            c.StopAllCoroutines();
            Call(c, Phase.OnDisable);
        }
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++) DisableTree(kids[i].gameObject);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c.IsDestroyed) continue;
            if (c.awakened) Call(c, Phase.OnDestroy);
            c.IsDestroyed = true;
            DisposeAll(c);
        }
        // Set after the object's own components and before its children, so a child's OnDestroy
        // sees a parent that is already destroyed.
        go.IsDestroyed = true;
        if (go.transform.Interpolate) interpolated.Remove(go.transform);
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++) DestroyTree(kids[i].gameObject);
    }

    void DisposeAll(Component c)
    {
        if (c.disposables == null) return;
        var list = c.disposables;
        // Detached before disposing, so a repeated call finds null and disposes nothing twice.
        c.disposables = null;
        foreach (var d in list)
        {
            // Each item has its own try, so one failure does not keep the rest from being
            // released; unlike in Call, the error is not rethrown.
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                runtime.Log.Error("Disposing a subscription of " + c + " failed: " + e.Message);
            }
        }
    }

    internal void MoveToScene(GameObject go, Scene? scene)
    {
        var old = go.Scene;
        if (old == scene) return;
        // Root lists hold parentless objects, so for a parented one just the Scene references
        // change. Transform.SetParent relies on this, having updated the root list and parent
        // itself.
        if (go.transform.parent == null)
        {
            old?.RemoveRoot(go);
            scene?.AddRoot(go);
        }
        SetSceneRecursive(go, scene);
    }

    static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        // With a null scene the object keeps the runtime it had.
        if (scene != null) go.Runtime = scene.Runtime;
        foreach (var child in go.transform.children) SetSceneRecursive(child.gameObject, scene);
    }

    /// <summary>Copies a template or a live object into the active scene and enables the copy.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent)
    {
        var copy = Cloner.Clone(template, runtime);
        copy.transform.LocalPosition = position;
        copy.transform.LocalRotation = rotation;
        // The parent's scene comes before the active one, so a copy placed under a kept object
        // survives loads with it.
        var scene = parent?.gameObject.Scene ?? runtime.Scenes.ActiveScene;
        if (parent != null)
        {
            SetSceneRecursive(copy, scene);
            // This links the two without a refresh, so here no component wakes before its pose is
            // final.
            copy.transform.SetParentUnchecked(parent);
            // The position is a world one, so it is set again now that the parent counts. With an
            // unrotated, unscaled parent at x = 10, a position of x = 12 becomes a local x of 2.
            copy.transform.Position = position;
            copy.transform.Rotation = rotation;
        }
        else
        {
            MoveToScene(copy, scene);
        }
        // Inside a fixed step the setters leave the previous pose untouched, so without this an
        // interpolated copy would be drawn sliding in from its old pose.
        copy.transform.SnapTree();
        // Awake and OnEnable run in this call, before the caller receives the copy, unless the
        // scene is still being built; Start waits for RunPendingStarts.
        RefreshHierarchy(copy);
        return copy;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        var found = FindIn<T>(runtime.Scenes.ActiveScene, includeInactive);
        return found ?? FindIn<T>(runtime.Scenes.Kept, includeInactive);
    }

    static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.roots)
        {
            if (root.IsDestroying) continue;
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Whether any active, enabled component of type T exists in a loaded scene.</summary>
    public bool AnyActive<T>() where T : Component
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.roots)
            {
                if (root.IsDestroying || !root.activeSelf) continue;
                if (AnyActiveIn<T>(root)) return true;
            }
        }
        return false;
    }

    static bool AnyActiveIn<T>(GameObject go) where T : Component
    {
        if (!go.activeSelf || go.IsDestroying) return false;
        foreach (var c in go.components)
        {
            // Reads the enabled flag rather than effectiveEnabled, so a component counts even
            // before it has been awakened, as during a scene build.
            if (c is T && c.enabled) return true;
        }
        foreach (var child in go.transform.children)
        {
            if (AnyActiveIn<T>(child.gameObject)) return true;
        }
        return false;
    }

    /// <summary>The first active object with the tag, in the active scene, then in the kept one.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.roots)
            {
                var g = FindTag(root, tag);
                if (g != null) return g;
            }
        }
        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>: the active scene, then the kept one, depth first.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.roots) CollectTag(root, tag, results);
        }
    }

    static void CollectTag(GameObject go, string tag, List<GameObject> results)
    {
        // Returning here cuts off the whole subtree, so testing activeSelf at each level from the
        // root gives the same answer as activeInHierarchy without climbing the parents.
        if (!go.activeSelf || go.IsDestroying) return;
        if (go.CompareTag(tag)) results.Add(go);
        foreach (var child in go.transform.children) CollectTag(child.gameObject, tag, results);
    }

    static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.activeSelf || go.IsDestroying) return null;
        // The object is tested before its children, so a tagged parent wins over a tagged child.
        if (go.CompareTag(tag)) return go;
        foreach (var child in go.transform.children)
        {
            var g = FindTag(child.gameObject, tag);
            if (g != null) return g;
        }
        return null;
    }

    LoadedScenesEnumerable LoadedScenes() => new(runtime.Scenes);

    /// <summary>
    /// A foreach accepts this by its GetEnumerator pattern, without an interface, so walking the
    /// two scenes allocates nothing.
    /// </summary>
    readonly struct LoadedScenesEnumerable(SceneManager scenes)
    {
        public Enumerator GetEnumerator() => new(scenes);

        public struct Enumerator(SceneManager scenes)
        {
            int i = -1;
            public readonly Scene Current => i == 0 ? scenes.ActiveScene : scenes.Kept;
            /// <summary>
            /// The index goes from -1 to 0 for the active scene and 1 for the kept one; at 2 the
            /// walk ends.
            /// </summary>
            public bool MoveNext() => ++i < 2;
        }
    }
}
