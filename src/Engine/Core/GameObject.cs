namespace Vessoria.Engine.Core;

/// <summary>A named thing in a scene: an ordered list of components on a transform.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool selfActive = true;

    /// <summary>Creates an object in the current runtime's active scene.</summary>
    public GameObject(string name) : this(name, GameRuntime.Current.Scenes.ActiveScene)
    {
    }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        Runtime = scene?.Runtime ?? GameRuntime.CurrentOrNull!;
        Scene = scene;
        transform = new Transform(this);
        scene?.AddRoot(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    /// <summary>The scene the object lives in; null for a template, which never runs.</summary>
    public Scene? Scene { get; internal set; }
    internal GameRuntime Runtime { get; set; }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.selfActive) return false;
            }
            return true;
        }
    }

    /// <summary>True once the object has been torn down at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True from the moment Destroy was called on it or a parent.</summary>
    public bool IsDestroying { get; internal set; }
    public bool IsTemplate => Scene == null;
    internal bool awakened;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        selfActive = value;
        if (Scene != null && !IsDestroyed) Scene.Runtime.World.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("A component can belong to one object only.");
        c.Attach(this);
        components.Add(c);
        if (Scene != null && !IsDestroyed) Scene.Runtime.World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children) child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every active object with the tag in the current runtime's loaded scenes, depth first.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        GameRuntime.Current.World.FindAllWithTag(tag, found);
        return found.ToArray();
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public override string ToString() => name;
}
