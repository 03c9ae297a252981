using GlobalStatsLib;
using Vessoria.Engine.Core;

namespace Vessoria.Gameplay;

/// <summary>
/// An object floating in the drink: it pays its worth when it falls out below the screen. Its worth drops
/// to 0 once the glass has stood empty for a while, and comes back when the glass is refilled; it sees the
/// glass empty in the frame the drink's update finds it so.
/// </summary>
[UpdateOrder(UpdateOrders.AfterDrink)]
public sealed class Thing : Component
{
    /// <summary>Objects that fall below this height have left the screen.</summary>
    public const float OutOfScreenY = -6.2f;

    public double scoresAdded = 1.0;
    public double tempScores = 1.0;
    public Drink? drnk;
    readonly float time = 3.0f;
    public bool empty;
    public float timer;

    public float WaitBeforeWorthless => time;

    /// <summary>Looks up the drink once, when the object is first enabled.</summary>
    protected override void Start() => drnk = FindFirstObjectByType<Drink>();

    /// <summary>Sets the worth (paid and restored) and whether the glass is empty right now.</summary>
    public void SetUpScores(double scores, bool isEmpty)
    {
        empty = isEmpty;
        scoresAdded = scores;
        tempScores = scores;
    }

    /// <summary>
    /// The drink this object watches. A pooled object outlives the scene of the drink it first saw; once that
    /// drink is gone it watches the scene's current drink instead.
    /// </summary>
    public Drink? Watched
    {
        get
        {
            if (drnk == null || drnk.IsDestroyed) drnk = FindFirstObjectByType<Drink>();
            return drnk;
        }
    }

    protected override void Update()
    {
        var d = Watched;
        if (d == null) return;
        var now = Time.time;
        if (d.isEmpty && !empty)
        {
            timer = now;
            empty = true;
        }
        else if (d.isEmpty && empty && now > timer + time)
        {
            scoresAdded = 0;
        }
        else if (!d.isEmpty)
        {
            empty = false;
            scoresAdded = tempScores;
        }
    }

    protected override void FixedUpdate()
    {
        if (transform.Position.Y >= OutOfScreenY) return;
        GlobalStats.Scores += scoresAdded;
        var hud = GameUI.Instance;
        hud?.rewards?.FromFallOut(scoresAdded, transform.Position, Watched?.cam);
        if (hud != null) hud.DestroyStack(gameObject);
        else gameObject.SetActive(false);
    }
}
