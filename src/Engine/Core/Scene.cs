/*
 * Keeps the root objects of one scene in order, along with the building flag that World reads to
 * hold back awakening and enabling until SceneManager has finished building and refreshes the
 * roots.
 */
namespace Vessoria.Engine.Core;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    internal GameRuntime Runtime { get; }
    internal bool building;
    public bool isLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject go)
    {
        // A root that is already listed keeps its place.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}
