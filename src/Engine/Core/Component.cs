using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Reactive;
using Vessoria.Engine.Timing;

namespace Vessoria.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine drives every component through one lifecycle:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component exists on an object that is active in a running
/// scene (at creation, or when its object first becomes active).</item>
/// <item><see cref="OnEnable"/> and <see cref="OnDisable"/>, strictly alternating, each time the effective
/// state (the component's own flag and every parent object's active flag) changes.</item>
/// <item><see cref="Start"/> exactly once, before its first frame, the first time it is enabled; a component
/// added during a frame starts, and is first updated, in the next one.</item>
/// <item><see cref="Update"/> every frame, <see cref="FixedUpdate"/> every fixed step and
/// <see cref="LateUpdate"/> after the frame's coroutines, only while enabled and started. Components are
/// called in the order they started; one disabled and enabled again joins at the end, as though it started
/// anew (back before the list it left has been walked through again, it keeps its place). A type marked
/// <see cref="UpdateOrderAttribute"/> runs after every type of a lower order and before every type of a
/// higher one, whenever its components started (a type without it has order 0); within one order the order
/// of starting holds. A component that reads in its update what another writes in its own says so with the
/// attribute rather than trusting which of the two was made first.</item>
/// <item>Destroy is queued to the end of the frame; then <see cref="OnDisable"/> (if enabled), then
/// <see cref="OnDestroy"/> (if awakened); its coroutines stop and its <c>AddTo</c> subscriptions are disposed.
/// A destroyed component gets no further call.</item>
/// </list>
/// </summary>
// Kept for every component type, also in a trimmed or native build: templates are copied field by field and
// a component's callbacks are found by looking for its overrides.
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component
{
    static readonly ConcurrentDictionary<Type, (Callbacks Callbacks, int Order)> callbackCache = new();

    bool enabledSelf = true;
    internal bool awakened, started, effectiveEnabled, startQueued, destroyQueued;
    internal readonly int[] listState = new int[3];
    internal List<Coroutine>? coroutines;
    internal List<IDisposable>? disposables;
    internal Callbacks callbacks;
    /// <summary>Where its per-frame calls run among the others' (its type's <see cref="UpdateOrderAttribute"/>).</summary>
    internal int updateOrder;

    [Flags]
    internal enum Callbacks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>Whether this component wants to run; it runs only while its object is active too.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (gameObject?.Scene != null && !IsDestroyed) gameObject.Runtime.World.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject.activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    protected GameRuntime Runtime => gameObject.Runtime;
    protected GameTime Time => gameObject.Runtime.Time;
    protected Input Input => gameObject.Runtime.Input;
    protected GameLog Log => gameObject.Runtime.Log;
    protected SceneManager Scenes => gameObject.Runtime.Scenes;
    protected ResourceStore Resources => gameObject.Runtime.Resources;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        var type = GetType();
        if (!callbackCache.TryGetValue(type, out var found)) found = callbackCache.GetOrAdd(type, (ComponentCallbacks.Find(type), ComponentCallbacks.Order(type)));
        (callbacks, updateOrder) = found;
    }

    /// <summary>What the engine reads of a component's type: its constructor, fields and callbacks.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component; its first step runs at once. It stops when the component
    /// is disabled or destroyed. Yield null for the next frame, a <see cref="WaitForSeconds"/>, a
    /// <see cref="WaitUntil"/>, another routine or a <see cref="Coroutine"/> handle.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!isActiveAndEnabled || gameObject.Scene == null)
        {
            gameObject.Runtime?.Log.Warning("Routine not started: " + gameObject.name + "." + GetType().Name + " is inactive.");
            co.Finish();
            return co;
        }
        (coroutines ??= new List<Coroutine>()).Add(co);
        gameObject.Runtime.World.Coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null || co.Owner != this) return;
        co.Finish();
        coroutines?.Remove(co);
    }

    public void StopAllCoroutines()
    {
        if (coroutines == null) return;
        foreach (var co in coroutines) co.Finish();
        coroutines.Clear();
    }

    internal void RegisterDisposable(IDisposable d) => (disposables ??= new List<IDisposable>()).Add(d);

    public static void Destroy(GameObject? go) => go?.Runtime?.World.QueueDestroy(go);
    public static void Destroy(Component? c) => c?.gameObject.Runtime?.World.QueueDestroy(c);

    public static void DontDestroyOnLoad(GameObject go) => go.Runtime.Scenes.KeepAcrossLoads(go);

    public static GameObject Instantiate(GameObject template) => Instantiate(template, template.transform.Position, template.transform.Rotation);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, float rotation, Transform? parent = null)
        => GameRuntime.Current.World.Instantiate(template, position, rotation, parent);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => GameRuntime.Current.World.FindFirst<T>(includeInactive);

    public override string ToString() => (gameObject?.name ?? "?") + " (" + GetType().Name + ")";
}
