using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// The drink running out: along the surface the liquid hurries to the lower rim, and over the rim it leaves
/// in a stream at the rate the glass loses level, falling and breaking into drops; a few drips follow once
/// it stops. Only looks: how fast the level falls is the drink's own business.
/// </summary>
public sealed class PourStream
{
    /// <summary>Drops leaving over the rim per second, per unit of level lost per second.</summary>
    public const float StreamDropsPerLevel = 150f;
    /// <summary>Drops of the current along the surface per second, per unit of level lost per second.</summary>
    public const float CurrentDropsPerLevel = 170f;
    /// <summary>How far from the rim the current starts, world units.</summary>
    const float CurrentReach = 3.2f;
    /// <summary>Speed of the current near the rim and far from it, world units per second.</summary>
    const float CurrentSpeedNear = 5f, CurrentSpeedFar = 1.2f;
    /// <summary>Size of a stream drop at full opening and at a trickle, world units.</summary>
    const float StreamSizeFull = 0.34f, StreamSizeTrickle = 0.16f;
    /// <summary>Drips after the stream stops, at most, and over how long, seconds.</summary>
    const int MaxDrips = 5;
    const float DripSeconds = 1.8f;
    const int CurrentCapacity = 128;

    readonly Droplets falling = new(192);
    readonly Vector2[] currentPos = new Vector2[CurrentCapacity];
    readonly float[] currentSize = new float[CurrentCapacity];
    readonly float[] dripTimes = new float[MaxDrips];
    int currentCount, drips;
    float streamDebt, currentDebt, sinceStop;
    bool wasRunning;
    Vector2 lastRim, lastLip, lastOutward;

    /// <summary>Whether liquid is leaving the glass now.</summary>
    public bool Running { get; private set; }
    /// <summary>Seconds the stream has run without a break.</summary>
    public float RunningSeconds { get; private set; }
    /// <summary>Drops over the rim and along the surface now.</summary>
    public int DropCount => falling.Count + currentCount;
    /// <summary>Stream drops made since the start: the stream's measure of how much has run out.</summary>
    public int StreamDropsMade { get; private set; }

    /// <summary>
    /// Advances by <paramref name="dt"/>. <paramref name="levelPerSecond"/> is the rate the drink loses level
    /// (0 while nothing runs out), <paramref name="opening"/> the spill opening 0..1.
    /// </summary>
    public void Step(float dt, in GlassFrame glass, Drink drink, float levelPerSecond, float opening, SurfaceWaves waves, Color colour, Random random)
    {
        Running = levelPerSecond > 0;
        RunningSeconds = Running ? RunningSeconds + dt : 0;
        if (Running && FindRim(glass, drink, out var rim, out var lip))
        {
            lastRim = rim;
            lastLip = lip;
            lastOutward = glass.AxisY;
            var size = StreamSizeTrickle + (StreamSizeFull - StreamSizeTrickle) * opening;
            streamDebt += levelPerSecond * StreamDropsPerLevel * dt;
            while (streamDebt >= 1)
            {
                streamDebt -= 1;
                StreamDropsMade++;
                // Out through the opening, over the rim's whole spilling stretch.
                var from = Mathf.LerpUnclamped(rim, lip, random.NextSingle());
                var speed = 0.8f + 2.2f * opening;
                var v = glass.AxisY * speed + new Vector2((random.NextSingle() - 0.5f) * 0.5f, (random.NextSingle() - 0.5f) * 0.3f);
                falling.Add(from, v, size * (0.75f + 0.5f * random.NextSingle()), 3f, colour);
            }
            currentDebt += levelPerSecond * CurrentDropsPerLevel * dt;
            while (currentDebt >= 1 && currentCount < CurrentCapacity)
            {
                currentDebt -= 1;
                // Along the surface toward the lip, where the surface meets the rim.
                var inward = MathF.Sign(glass.Centre.X - lip.X);
                if (inward == 0) inward = 1;
                currentPos[currentCount] = new Vector2(lip.X + inward * (0.2f + random.NextSingle() * CurrentReach), glass.SurfaceY);
                currentSize[currentCount] = size * (0.6f + 0.5f * random.NextSingle());
                currentCount++;
            }
            currentDebt = MathF.Min(currentDebt, 1);
        }
        if (wasRunning && !Running)
        {
            // A few drips from the rim, ever further apart.
            sinceStop = 0;
            drips = 2 + random.Next(MaxDrips - 1);
            for (var i = 0; i < drips; i++) dripTimes[i] = DripSeconds * MathF.Pow((i + random.NextSingle()) / drips, 1.6f);
        }
        wasRunning = Running;
        if (!Running && drips > 0)
        {
            sinceStop += dt;
            for (var i = 0; i < drips; i++)
            {
                if (dripTimes[i] < 0 || dripTimes[i] > sinceStop) continue;
                dripTimes[i] = -1;
                falling.Add(lastLip + lastOutward * 0.05f, lastOutward * 0.3f, StreamSizeTrickle * (0.6f + 0.4f * random.NextSingle()), 3f, colour);
            }
            if (sinceStop > DripSeconds) drips = 0;
        }
        StepCurrent(dt, glass, waves, colour);
        falling.Step(dt, glass.MinY - 2f);
    }

    /// <summary>Moves the current toward the lip; what reaches it goes over as a stream drop.</summary>
    void StepCurrent(float dt, in GlassFrame glass, SurfaceWaves waves, Color colour)
    {
        for (var i = 0; i < currentCount; i++)
        {
            ref var p = ref currentPos[i];
            var toRim = lastLip.X - p.X;
            var distance = MathF.Abs(toRim);
            var speed = CurrentSpeedFar + (CurrentSpeedNear - CurrentSpeedFar) / (1f + distance);
            var step = MathF.Sign(toRim) * MathF.Min(distance, speed * dt);
            p.X += step;
            p.Y = glass.SurfaceY + waves.HeightAt(p.X - glass.Centre.X);
            if (distance - MathF.Abs(step) > 0.02f && Running) continue;
            if (Running) falling.Add(p, glass.AxisY * (0.8f + speed * 0.3f) + new Vector2(MathF.Sign(toRim) * speed * 0.3f, 0), currentSize[i], 3f, colour);
            currentPos[i] = currentPos[currentCount - 1];
            currentSize[i] = currentSize[currentCount - 1];
            currentCount--;
            i--;
        }
    }

    /// <summary>
    /// The spilling stretch of the rim: from the lower corner of the top edge to the lip, where the level
    /// surface crosses the top edge (the whole edge when the surface is over both corners).
    /// </summary>
    static bool FindRim(in GlassFrame glass, Drink drink, out Vector2 rim, out Vector2 lip)
    {
        var rt = drink.points[2].point.Position;
        var lt = drink.points[3].point.Position;
        var r = new Vector2(rt.X, rt.Y);
        var l = new Vector2(lt.X, lt.Y);
        rim = r.Y <= l.Y ? r : l;
        var other = r.Y <= l.Y ? l : r;
        var rise = other.Y - rim.Y;
        var t = rise > 1e-5f ? Math.Clamp((glass.SurfaceY - rim.Y) / rise, 0f, 1f) : 1f;
        lip = Mathf.LerpUnclamped(rim, other, t);
        return (other - rim).LengthSquared() > 1e-10f;
    }

    /// <summary>Adds the current and the stream to <paramref name="sprites"/>.</summary>
    public void Draw(PointSprites sprites, Color colour)
    {
        // The hurrying liquid catches the light: paler than the drink, more so the nearer the lip.
        var sheen = Color.Lerp(colour, Color.white, 0.35f);
        for (var i = 0; i < currentCount; i++)
        {
            ref var p = ref sprites.Add();
            p.Position = currentPos[i];
            var near = Math.Clamp(1f - MathF.Abs(lastLip.X - currentPos[i].X) / CurrentReach, 0f, 1f);
            p.Size = new Vector2(currentSize[i] * (2.4f + 1.6f * near), currentSize[i] * (0.7f + 0.5f * near));
            p.Rotation = 0;
            p.Color = Color.Lerp(sheen, Color.white, 0.25f * near).WithAlpha(0.55f + 0.4f * near);
        }
        falling.Draw(sprites);
    }

    public void Clear()
    {
        falling.Clear();
        currentCount = 0;
        drips = 0;
    }
}
