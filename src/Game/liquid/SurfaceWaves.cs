namespace Vessoria.Gameplay;

/// <summary>
/// The liquid's surface as a chain of damped springs across the glass: each node is held to the level by a
/// spring, pulled toward its neighbours (so a disturbance runs along the surface as a wave) and slowed by
/// damping, so the surface settles flat within a few seconds. Heights are in world units above the level
/// waterline; whatever is put in, they stay within <see cref="MaxHeight"/>. Under the waves the whole surface
/// rocks (<see cref="Slosh"/>), tilting about the middle of the span it has in the glass.
/// </summary>
public sealed class SurfaceWaves
{
    /// <summary>Pull back to the level, 1/s².</summary>
    const float RestStiffness = 6f;
    /// <summary>Pull toward the neighbours, world units²/s²: the square of the waves' speed.</summary>
    const float Tension = 90f;
    /// <summary>Velocity lost per second.</summary>
    const float Damping = 2.4f;
    /// <summary>Smooths the short ripples faster than the long swell, world units²/s.</summary>
    const float Viscosity = 0.02f;
    /// <summary>Largest height either way, world units.</summary>
    public const float MaxHeight = 0.45f;
    /// <summary>Largest node speed, world units per second.</summary>
    public const float MaxSpeed = 6f;
    /// <summary>Longest integration step, seconds: the chain is stable well below this.</summary>
    const float MaxSubstep = 0.01f;

    readonly float[] height;
    readonly float[] velocity;
    readonly float[] scratch;
    readonly float left, spacing;
    float spanLeft = float.NegativeInfinity, spanRight = float.PositiveInfinity;
    float rockShare = 1f;
    /// <summary>Liquid at least this deep, world units, rocks in full; a shallower layer rocks less, as far as its depth allows.</summary>
    public const float FullRockDepth = 3f;

    /// <summary>A chain of <paramref name="nodes"/> nodes spread evenly over [<paramref name="left"/>, <paramref name="left"/> + <paramref name="width"/>].</summary>
    public SurfaceWaves(int nodes, float left, float width)
    {
        if (nodes < 2) throw new ArgumentOutOfRangeException(nameof(nodes), "A wave needs at least two nodes.");
        height = new float[nodes];
        velocity = new float[nodes];
        scratch = new float[nodes];
        this.left = left;
        spacing = width / (nodes - 1);
    }

    public int Count => height.Length;
    /// <summary>The waves' own heights at the nodes, without the rocking.</summary>
    public ReadOnlySpan<float> Heights => height;
    /// <summary>The surface rocking as a whole under the waves.</summary>
    public Slosh Slosh { get; } = new();

    /// <summary>
    /// Where the surface meets the glass's walls, in the chain's frame: it rocks about the middle of that span,
    /// and beyond it (where no liquid is seen) the rocking goes no higher or lower than at the wall.
    /// </summary>
    public void SetSpan(float spanLeft, float spanRight)
    {
        if (!(spanRight > spanLeft)) return;
        this.spanLeft = spanLeft;
        this.spanRight = spanRight;
    }

    /// <summary>How deep the liquid is at its deepest, world units: a thin layer cannot tilt as far as a full glass.</summary>
    public void SetDepth(float depth) => rockShare = float.IsFinite(depth) ? Math.Clamp(depth / FullRockDepth, 0f, 1f) : 1f;

    /// <summary>The rocking's height at <paramref name="x"/>: 0 in the span's middle.</summary>
    public float RockAt(float x)
    {
        if (Slosh.Settled || !float.IsFinite(spanLeft) || !float.IsFinite(spanRight)) return 0;
        var middle = (spanLeft + spanRight) * 0.5f;
        return rockShare * Slosh.Slope * (Math.Clamp(x, spanLeft, spanRight) - middle);
    }

    /// <summary>Writes the drawn surface (waves and rocking) at every node into <paramref name="lift"/>.</summary>
    public void Fill(float[] lift)
    {
        var n = Math.Min(lift.Length, height.Length);
        for (var i = 0; i < n; i++) lift[i] = height[i] + RockAt(NodeX(i));
    }
    /// <summary>The x of node <paramref name="i"/>, in the chain's frame.</summary>
    public float NodeX(int i) => left + i * spacing;

    /// <summary>The largest height either way now: 0 for a flat surface.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            for (var i = 0; i < height.Length; i++) peak = MathF.Max(peak, MathF.Abs(height[i]));
            return peak;
        }
    }

    /// <summary>The surface height at <paramref name="x"/> (waves between nodes by straight lines, and the rocking).</summary>
    public float HeightAt(float x) => WaveAt(x) + RockAt(x);

    /// <summary>The waves' own height at <paramref name="x"/>, between nodes by straight lines.</summary>
    public float WaveAt(float x)
    {
        var f = (x - left) / spacing;
        if (!(f > 0)) return height[0];
        var i = (int)f;
        if (i >= height.Length - 1) return height[^1];
        var t = f - i;
        return height[i] + (height[i + 1] - height[i]) * t;
    }

    /// <summary>Pushes the surface down around <paramref name="x"/> (up for a negative strength), world units per second at the centre.</summary>
    public void Splash(float x, float strength, float radius)
    {
        radius = MathF.Max(radius, spacing);
        for (var i = 0; i < height.Length; i++)
        {
            var d = (NodeX(i) - x) / radius;
            if (d is > -3f and < 3f) velocity[i] -= strength * MathF.Exp(-d * d);
        }
    }

    /// <summary>Tips the whole surface about <paramref name="centre"/>: the slosh of a glass that starts or stops turning; world units per second per unit of distance.</summary>
    public void Tip(float centre, float rate)
    {
        for (var i = 0; i < velocity.Length; i++) velocity[i] += rate * (NodeX(i) - centre);
    }

    /// <summary>Lifts or drops every node by a random amount up to <paramref name="strength"/> (a shake), smoothed over a few nodes.</summary>
    public void Stir(Random random, float strength)
    {
        var phase = random.NextSingle() * MathF.Tau;
        var waves = 1.5f + random.NextSingle() * 2f;
        for (var i = 0; i < velocity.Length; i++)
        {
            var u = i / (float)(velocity.Length - 1);
            velocity[i] += strength * (MathF.Sin(phase + u * waves * MathF.Tau) + 0.5f * (random.NextSingle() - 0.5f));
        }
    }

    /// <summary>Flattens the surface at once, the rocking too.</summary>
    public void Calm()
    {
        Array.Clear(height);
        Array.Clear(velocity);
        Slosh.Calm();
    }

    /// <summary>Advances the chain by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        Slosh.Step(dt);
        var steps = Math.Min(8, (int)MathF.Ceiling(dt / MaxSubstep));
        var h = dt / steps;
        var k = Tension / (spacing * spacing);
        var nu = Viscosity / (spacing * spacing);
        var n = height.Length;
        for (var s = 0; s < steps; s++)
        {
            for (var i = 0; i < n; i++)
            {
                // Free ends: the surface meets the wall without being held there.
                var l = height[i > 0 ? i - 1 : i + 1];
                var r = height[i < n - 1 ? i + 1 : i - 1];
                var lv = velocity[i > 0 ? i - 1 : i + 1];
                var rv = velocity[i < n - 1 ? i + 1 : i - 1];
                var accel = -RestStiffness * height[i] + k * (l + r - 2 * height[i]) - Damping * velocity[i];
                scratch[i] = velocity[i] + (accel + nu * (lv + rv - 2 * velocity[i])) * h;
            }
            for (var i = 0; i < n; i++)
            {
                var v = Math.Clamp(scratch[i], -MaxSpeed, MaxSpeed);
                var y = height[i] + v * h;
                if (!float.IsFinite(y) || !float.IsFinite(v))
                {
                    y = 0;
                    v = 0;
                }
                if (y > MaxHeight || y < -MaxHeight)
                {
                    // Against the limit the node stops: what is put in beyond it is lost, never stored.
                    y = Math.Clamp(y, -MaxHeight, MaxHeight);
                    v = 0;
                }
                height[i] = y;
                velocity[i] = v;
            }
        }
    }
}
