namespace Vessoria.Engine.Core;

/// <summary>Scenes in build order, built by code; loads are queued and applied at the end of a frame.</summary>
public sealed class SceneManager
{
    readonly GameRuntime runtime;
    readonly List<(string Name, Action<Scene> Build)> buildOrder = new();
    int pendingIndex = -1;
    int nextHandle;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        Kept = new Scene(runtime, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(runtime, "", -1);
    }

    /// <summary>The scene whose objects survive every load.</summary>
    public Scene Kept { get; }
    public Scene ActiveScene { get; private set; }
    public int SceneCountInBuildSettings => buildOrder.Count;
    public bool LoadPending => pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and its objects enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException("Scene registered twice: " + name, nameof(name));
        buildOrder.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < buildOrder.Count; i++)
        {
            if (buildOrder[i].Name == name) return i;
        }
        return -1;
    }

    public string NameOf(int index) => buildOrder[index].Name;

    /// <summary>Queues a load by name; it happens at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new ArgumentException("Unknown scene '" + name + "'. Known: " + string.Join(", ", buildOrder.Select(b => b.Name)), nameof(name));
        pendingIndex = i;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= buildOrder.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene at that build index.");
        pendingIndex = index;
    }

    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Scene == Kept || go.Scene == null) return;
        if (go.transform.parent != null) go.transform.SetParent(null);
        runtime.World.MoveToScene(go, Kept);
    }

    internal void ApplyPendingLoad()
    {
        if (pendingIndex < 0) return;
        var index = pendingIndex;
        pendingIndex = -1;
        LoadNow(index);
    }

    /// <summary>Unloads the active scene and builds the one at the index, immediately.</summary>
    internal void LoadNow(int index)
    {
        var old = ActiveScene;
        runtime.World.DestroyAll(old);
        old.isLoaded = false;

        var (name, build) = buildOrder[index];
        var scene = new Scene(runtime, name, index) { building = true };
        ActiveScene = scene;
        nextHandle++;
        Kept.building = true;
        try
        {
            runtime.Resources.NoteScene(() => build(scene));
        }
        finally
        {
            scene.building = false;
            Kept.building = false;
        }
        var roots = scene.roots.ToArray();
        foreach (var root in roots) runtime.World.RefreshHierarchy(root);
        foreach (var root in Kept.roots.ToArray()) runtime.World.RefreshHierarchy(root);
        SceneLoaded?.Invoke(scene);
    }
}
