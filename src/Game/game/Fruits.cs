using Vessoria.Engine.Core;



namespace Vessoria.Gameplay;

/// <summary>
/// The pool of every fruit and ice object of the run: the first pool's children, kept across scene loads,
/// handed out by tag and switched off again when done with. A later copy of the pool removes itself.
/// </summary>
public sealed class Fruits : Component
{
    public static Fruits? Instance;
    public static readonly List<GameObject> pool = new();

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        foreach (var child in transform.Children) pool.Add(child.gameObject);
    }

    /// <summary>The first free object with exactly this tag, now active; null when all of them are in play.</summary>
    public static GameObject? Get(string tag)
    {
        foreach (var go in pool)
        {
            if (go.IsDestroyed || go.activeSelf || !go.CompareTag(tag)) continue;
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>Returns every pooled object to the pool.</summary>
    public static void Reset()
    {
        foreach (var go in pool)
        {
            if (!go.IsDestroyed) go.SetActive(false);
        }
    }

    /// <summary>Forgets the pool of an earlier run (a new game in the same process, a test).</summary>
    internal static void Clear()
    {
        Instance = null;
        pool.Clear();
    }

    /// <summary>How many objects tagged <paramref name="tag"/> the pool has, free or in play.</summary>
    public static int CountOf(string tag)
    {
        var n = 0;
        foreach (var go in pool)
        {
            if (!go.IsDestroyed && go.CompareTag(tag)) n++;
        }
        return n;
    }

    /// <summary>Free objects right now.</summary>
    public static int FreeCount
    {
        get
        {
            var n = 0;
            foreach (var go in pool)
            {
                if (!go.IsDestroyed && !go.activeSelf) n++;
            }
            return n;
        }
    }
}
