using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.Timing;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// Decorative bubbles rising across a canvas: a fixed pool of tagged images, found when the component is
/// first enabled, launched one at a time from just below the bottom edge with a random size, colour and
/// transparency, each rising until it has left the top edge. While the object is active a tick comes every
/// <see cref="interval"/> ms and schedules one launch after its own random delay; a launch that finds every
/// bubble in the air is dropped. Nothing is created or destroyed while it runs.
/// </summary>
public sealed class Bubbles : Component
{
    /// <summary>A tick's launch waits a whole number of milliseconds below this.</summary>
    const int MaxDelayMs = 4000;

    public Canvas? canvas;
    /// <summary>The tag of the pool's images (not this object's own tag).</summary>
    public new string tag = "Bubble";
    /// <summary>Milliseconds between ticks, rounded to the nearest whole millisecond.</summary>
    public float interval = 500f;
    public byte colorMin = 200, colorMax = 255;
    public byte alphaMin = 40, alphaMax = 140;
    /// <summary>Edge length range, canvas units.</summary>
    public int sizeMin = 24, sizeMax = 96;
    /// <summary>Bounds of the rise time, seconds.</summary>
    public float durationMin = 4f, durationMax = 9f;

    readonly List<GameObject> pool = new();
    RectTransform?[] rects = [];
    Image?[] images = [];
    Action[] landed = [];
    Action? launch;
    float width, height;
    bool setUp;
    double runStart;
    long ticks;

    /// <summary>The canvas size read at set-up, canvas units.</summary>
    public (float W, float H) CanvasSize => (width, height);
    /// <summary>The bubble pool, in the order the tag search found it.</summary>
    public IReadOnlyList<GameObject> Pool => pool;

    protected override void Start()
    {
        if (canvas != null)
        {
            var size = canvas.size;
            width = size.X;
            height = size.Y;
        }
        Runtime.World.FindAllWithTag(tag, pool);
        rects = new RectTransform?[pool.Count];
        images = new Image?[pool.Count];
        landed = new Action[pool.Count];
        for (var i = 0; i < pool.Count; i++)
        {
            var go = pool[i];
            rects[i] = go.GetComponent<RectTransform>();
            images[i] = go.GetComponent<Image>();
            landed[i] = () => go.SetActive(false);
            go.SetActive(false);
        }
        launch = Launch;
        setUp = true;
        BeginRun();
    }

    protected override void OnEnable()
    {
        if (setUp) BeginRun();
    }

    void BeginRun()
    {
        runStart = Time.timeAsDouble;
        ticks = 0;
    }

    protected override void Update()
    {
        var periodMs = Math.Round(interval);
        if (periodMs < 1 || launch == null) return;
        var tweens = Tweens.Of(Runtime);
        var now = Time.timeAsDouble;
        while (now >= runStart + (ticks + 1) * periodMs / 1000.0)
        {
            ticks++;
            tweens.Delay(Runtime.Random.Next(MaxDelayMs) / 1000f, launch, this);
        }
    }

    /// <summary>Sends the first free bubble up; nothing when all of them are in the air.</summary>
    void Launch()
    {
        var i = FirstFree();
        if (i < 0) return;
        var go = pool[i];
        var rect = rects[i];
        go.SetActive(true);
        var rng = Runtime.Random;
        var s = Range(rng, sizeMin, sizeMax);
        var x = (float)(rng.NextDouble() * width - width / 2);
        var y = -height / 2 - s / 2;
        if (rect != null)
        {
            rect.sizeDelta = new System.Numerics.Vector2(s, s);
            rect.anchoredPosition = new System.Numerics.Vector2(x, y);
        }
        var r = Range(rng, colorMin, colorMax);
        var g = Range(rng, colorMin, colorMax);
        var b = Range(rng, colorMin, colorMax);
        var a = Range(rng, alphaMin, alphaMax);
        var image = images[i];
        if (image != null) image.color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        var rise = RiseTime(s);
        if (rect != null) Tweens.Of(Runtime).AnchoredMove(rect, 1, height / 2 + s / 2f, rise, Ease.OutQuad, landed[i], this);
        else go.SetActive(false);
    }

    /// <summary>Seconds a bubble of edge <paramref name="size"/> takes to rise: bigger ones rise faster.</summary>
    public float RiseTime(int size) => durationMin + (durationMax - durationMin) * (sizeMax - sizeMin) / (float)size;

    int FirstFree()
    {
        for (var i = 0; i < pool.Count; i++)
        {
            if (!pool[i].IsDestroyed && !pool[i].activeSelf) return i;
        }
        return -1;
    }

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    static int Range(Random rng, int min, int max) => max <= min ? min : rng.Next(min, max);
}
