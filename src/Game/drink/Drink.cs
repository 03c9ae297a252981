using System.Numerics;
using R3;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// One glass of drink. The glass is the screen: its outline is the drink camera's view with a margin, and it
/// turns with the device while the liquid's surface stays level. The liquid is an area; each physics step
/// places a level waterline that cuts off exactly that area of the turned glass, and measures how much of the
/// top edge lies below it — the opening the drink pours out through.
/// </summary>
public sealed partial class Drink : Component
{
    const float Margin = 0.6f;
    const float FillPerSoundLength = 0.9f;
    /// <summary>The share of the glass a pour fills it to.</summary>
    public const float FullLevel = 0.8f;
    const float FizzLevel = 0.4f;
    /// <summary>Below this share of the glass the drink counts as empty.</summary>
    public const float EmptyLevel = 0.05f;
    const float ShakeSoundLevel = 0.3f;
    const float TiltSmoothTime = 0.1f;
    const double BurstIntervalMs = 500;
    const float SilentPourSeconds = 3f;

    public Transform? LeftBordToCreate;
    public Transform? RightBordToCreate;
    public Transform waterline = null!;
    public Camera cam = null!;
    [SerializeField] internal Transform pointLeftBottom = null!;
    [SerializeField] internal Transform pointRightBottom = null!;
    [SerializeField] internal Transform pointRightTop = null!;
    [SerializeField] internal Transform pointLeftTop = null!;
    public CornerPoint[] points = [];
    public float width;
    public float height;
    public float maxSpace;
    public float space;
    public float relativeSpace;
    /// <summary>True while a glass is being filled; shared by the whole program and kept across scenes.</summary>
    public static readonly ReactiveProperty<bool> isFilling = new(false);
    public float fillRate;
    public float bandwidth;
    public float outflowRate;
    public bool isEmpty;
    public AudioClip? inSound;
    public AudioSource inAudioSource = null!;
    public AudioClip? outSound;
    public AudioSource outAudioSource = null!;
    public AudioSource shakeAudioSource = null!;
    public AudioClip? bubblesSound;
    public AudioClip? shakeSound;
    public AudioClip? thingsSound;
    public Things[] things = [];
    public float timer;
    public float angleVelocity;
    readonly float accelerometerUpdateInterval = 1f / 60f;
    readonly float lowPassKernelWidthInSeconds = 1.0f;
    float shakeDetectionThreshold = 2.0f;
    float lowPassFilterFactor;
    Vector3 lowPassValue = Vector3.Zero;
    public Vector3 acceleration;
    public Vector3 deltaAcceleration;
    public bool isShaked;
    public bool addedScores;
    public bool isC_thing;

    SpriteRenderer? ownRenderer;
    SpriteRenderer? waterlineRenderer;
    readonly Vector3[] pointSeq = new Vector3[4];

    /// <summary>The glass upright, in the drink's own space: half its width, its bottom and its top.</summary>
    public readonly record struct GlassOutline(float HalfWidth, float Bottom, float Top)
    {
        public float Height => Top - Bottom;
    }

    /// <summary>A corner of the glass in a ring: left is the previous corner, right the next.</summary>
    public sealed class CornerPoint(Transform point)
    {
        public Transform point = point;
        public CornerPoint left = null!;
        public CornerPoint right = null!;
    }

    /// <summary>One of the drink's own objects: the template to put in and the copy that was put in.</summary>
    [Serializable]
    public sealed class Things : ITemplateValue
    {
        public GameObject? blueprint;
        public GameObject? thing;
    }

    /// <summary>The squared shake threshold in use (g²) once set up.</summary>
    public float ShakeThreshold => shakeDetectionThreshold;
    public float LowPassFilterFactor => lowPassFilterFactor;
    public Vector3 LowPassValue => lowPassValue;

    protected override void Start()
    {
        InitSounds();
        InitCorners();
        outflowRate = 0.5f;
        relativeSpace = 0;
        space = 0;
        var soundLength = inSound?.length ?? 0f;
        if (soundLength <= 0)
        {
            Log.Once("drink-no-pour-sound", LogLevel.Error, "Drink " + name + " has no pouring sound; it fills over 3 s in silence.");
            soundLength = SilentPourSeconds;
        }
        fillRate = FillPerSoundLength / soundLength;
        isFilling.Value = false;
        isEmpty = false;
        Fill();
        SetUpShakeFilter();
        SetUpBubbleBursts();
    }

    protected override void FixedUpdate()
    {
        space = relativeSpace * maxSpace;
        UpdateAcceleration();
        UpdateLiquid();
    }

    protected override void Update()
    {
        UpdateShaking();
        Filling();
    }

    /// <summary>Adds the pour, running-out and shake sources to the drink's object.</summary>
    public void InitSounds()
    {
        inAudioSource = AddComponent<AudioSource>();
        inAudioSource.clip = inSound;
        outAudioSource = AddComponent<AudioSource>();
        outAudioSource.clip = outSound;
        outAudioSource.loop = true;
        shakeAudioSource = AddComponent<AudioSource>();
        shakeAudioSource.clip = shakeSound ?? bubblesSound;
    }

    /// <summary>
    /// The glass made from a view of half height <paramref name="size"/> centred at <paramref name="centreY"/>,
    /// <paramref name="aspect"/> wide for its height: the view plus a margin on every side.
    /// </summary>
    public static GlassOutline Outline(float size, float centreY, float aspect)
        => new(size * aspect + Margin, centreY - size - Margin, centreY + size + Margin);

    /// <summary>
    /// Builds the glass outline from the scene's layout view (the game's, else the main camera's): the view
    /// plus a margin on every side. Where the glass is then shown on screen is the game's framing.
    /// </summary>
    public void InitCorners()
    {
        var main = Camera.main;
        GlassOutline outline;
        if (Game.Instance is { HasLayout: true } game)
        {
            outline = Outline(game.LayoutSize, game.LayoutCentreY, game.LayoutAspect);
        }
        else if (main != null)
        {
            outline = Outline(main.orthographicSize, main.transform.Position.Y, main.aspect);
        }
        else
        {
            Log.Once("drink-no-main-camera", LogLevel.Warning, "No main camera: the glass takes its own camera's view as it is.");
            outline = Outline(cam.orthographicSize, cam.transform.Position.Y, cam.aspect);
        }
        // Until the game frames it, the drink's camera shows the view the glass was made from.
        cam.orthographicSize = (outline.Top - outline.Bottom) / 2 - Margin;
        var lp = cam.transform.LocalPosition;
        cam.transform.LocalPosition = new Vector3(0, (outline.Top + outline.Bottom) / 2, lp.Z);
        var z = waterline.Position.Z;
        var lb = new Vector3(-outline.HalfWidth, outline.Bottom, z);
        pointLeftBottom.Position = lb;
        var rb = new Vector3(-lb.X, lb.Y, lb.Z);
        pointRightBottom.Position = rb;
        var rt = new Vector3(rb.X, outline.Top, rb.Z);
        pointRightTop.Position = rt;
        pointLeftTop.Position = new Vector3(-rt.X, rt.Y, rt.Z);

        points =
        [
            new CornerPoint(pointLeftBottom),
            new CornerPoint(pointRightBottom),
            new CornerPoint(pointRightTop),
            new CornerPoint(pointLeftTop),
        ];
        for (var i = 0; i < 4; i++)
        {
            points[i].left = points[(i + 3) % 4];
            points[i].right = points[(i + 1) % 4];
        }
        width = Vector3.Distance(pointLeftBottom.Position, pointRightBottom.Position);
        height = Vector3.Distance(pointLeftBottom.Position, pointLeftTop.Position);
        maxSpace = height * width;
    }

    /// <summary>
    /// The lowest point of the drink's surface as the player sees it, in the window's pixels from the top: where
    /// the level waterline meets the glass's outline, lowered by the deepest trough of its waves; with no drink
    /// left, the glass's lowest corner. False before the glass is built.
    /// </summary>
    public bool SurfaceLowestOnScreen(out float pixelsFromTop)
    {
        pixelsFromTop = 0;
        if (points.Length != 4 || cam == null) return false;
        var wy = waterline.Position.Y;
        var lift = waterline.gameObject.GetComponent<SpriteRenderer>()?.columnLift;
        if (lift != null)
        {
            var trough = 0f;
            for (var i = 0; i < lift.Length; i++) trough = MathF.Min(trough, lift[i]);
            wy += trough;
        }
        var found = false;
        var lowestCorner = points[0].point.Position;
        for (var i = 0; i < 4; i++)
        {
            var a = points[i].point.Position;
            var b = points[i].right.point.Position;
            if (a.Y < lowestCorner.Y) lowestCorner = a;
            if ((a.Y - wy) * (b.Y - wy) > 0 || a.Y == b.Y) continue;
            var t = (wy - a.Y) / (b.Y - a.Y);
            var y = cam.WorldToScreenPoint(a + (b - a) * t).Y;
            pixelsFromTop = found ? MathF.Max(pixelsFromTop, y) : y;
            found = true;
        }
        if (!found) pixelsFromTop = cam.WorldToScreenPoint(lowestCorner).Y;
        return true;
    }

    /// <summary>Turns the drink toward the device's tilt, smoothly and the shortest way round.</summary>
    public void UpdateAcceleration()
    {
        var reading = Input.acceleration;
        var v = new Vector2(reading.X, reading.Y);
        var len = v.Length();
        v = len > 1e-5f ? v / len : Vector2.Zero;
        var angle = 0f;
        if (v != Vector2.Zero)
        {
            var dot = Math.Clamp(Vector2.Dot(new Vector2(0, -1), v), -1f, 1f);
            angle = MathF.Acos(dot) * (180f / MathF.PI);
        }
        var sign = v.X <= 0 ? 1f : -1f;
        var target = angle * sign;
        var current = Mathf.NormalizeAngle(transform.Rotation);
        var next = Mathf.SmoothDampAngle(current, target, ref angleVelocity, TiltSmoothTime, float.PositiveInfinity, Time.fixedDeltaTime);
        transform.Rotation = Mathf.NormalizeAngle(next);
    }

    /// <summary>Orders the corners from the lowest up, places the waterline, then shows the drink.</summary>
    public void UpdateLiquid()
    {
        if (points.Length != 4) return;
        var lowest = 0;
        for (var i = 0; i < 4; i++)
        {
            if (points[i].point.Position.Y < points[lowest].point.Position.Y) lowest = i;
        }
        var p = points[lowest];
        pointSeq[0] = p.point.Position;
        if (p.left.point.Position.Y < p.right.point.Position.Y)
        {
            pointSeq[1] = p.left.point.Position;
            pointSeq[2] = p.right.point.Position;
            pointSeq[3] = p.right.right.point.Position;
        }
        else
        {
            pointSeq[1] = p.right.point.Position;
            pointSeq[2] = p.left.point.Position;
            pointSeq[3] = p.left.left.point.Position;
        }
        UpdateLiquid(pointSeq);

        ownRenderer ??= GetComponent<SpriteRenderer>();
        waterlineRenderer ??= waterline.gameObject.GetComponent<SpriteRenderer>();
        if (ownRenderer != null && !ownRenderer.enabled) ownRenderer.enabled = true;
        if (waterlineRenderer != null && !waterlineRenderer.enabled) waterlineRenderer.enabled = true;
        FollowMaterial();
    }

    /// <summary>
    /// Places the waterline for corners ordered lowest, lower neighbour, higher neighbour, opposite, and
    /// measures the spill opening along the top edge.
    /// </summary>
    public void UpdateLiquid(Vector3[] seq)
    {
        var p0 = seq[0];
        var p1 = seq[1];
        var p2 = seq[2];
        var p3 = seq[3];
        var s = space;
        var c = (p0 + p3) * 0.5f;
        var h1 = MathF.Abs(p1.Y - p0.Y);
        var h2 = MathF.Abs(p2.Y - p0.Y) - h1;
        var f = h1 + h2 > 0 ? h1 / (h1 + h2) : 0f;
        var q = p0 + (p2 - p0) * f;
        var l = MathF.Abs(p1.X - q.X);
        var m = h1 * l * 0.5f;

        float e;
        if (s < m)
        {
            e = h1 * MathF.Sqrt(s / m);
        }
        else if (s < h2 * l + m)
        {
            e = h1 + h2 * ((s - m) / (h2 * l));
        }
        else if (m > 0)
        {
            e = 2 * h1 + h2 - h1 * MathF.Sqrt(MathF.Max(0, maxSpace - s) / m);
        }
        else
        {
            // An upright glass that is full or more: the surface stays at the top edge.
            e = h1 + h2;
        }

        waterline.Position = new Vector3(c.X, p0.Y + e, c.Z);
        waterline.Rotation = 0;

        var wy = waterline.Position.Y;
        var rt = points[2].point.Position.Y;
        var lt = points[3].point.Position.Y;
        if (wy > rt && wy > lt) bandwidth = 1;
        else if (wy > rt) bandwidth = (wy - rt) / (lt - rt);
        else if (wy > lt) bandwidth = (wy - lt) / (rt - lt);
        else bandwidth = 0;
    }
}
