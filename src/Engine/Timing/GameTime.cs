namespace Vessoria.Engine.Timing;

/// <summary>Frame and fixed-step time of the game, in seconds.</summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed (physics) step.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>At most this many fixed steps run in one frame, so a stall cannot snowball.</summary>
    public const int MaxStepsPerFrame = 5;
    /// <summary>A longer frame is counted as this long (the game slows down instead of jumping).</summary>
    public const double MaxFrameDelta = MaxStepsPerFrame * Step;

    // The step as a double: (double)0.02f is short by 4.5e-10, enough to clip a 0.1 s frame and to
    // shift game time off the values frames and waits are written in.
    const double Step = 0.02;

    double frameDelta;
    double accumulator;

    /// <summary>Game time at the start of this frame's work.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }
    /// <summary>The frame's delta; the fixed step while a fixed step runs.</summary>
    public float deltaTime => InFixedStep ? FixedStep : (float)frameDelta;
    public float fixedDeltaTime => FixedStep;
    public float unscaledDeltaTime { get; private set; }
    public double realtimeSinceStartup { get; private set; }
    /// <summary>Frames begun so far; 0 during the first frame.</summary>
    public int frameCount { get; private set; } = -1;
    public long fixedStepCount { get; private set; }
    /// <summary>Scales game time; 0 pauses the game (an advert covering it, for instance).</summary>
    public float timeScale { get; set; } = 1f;
    public bool InFixedStep { get; internal set; }
    /// <summary>How far the frame lies between the last fixed step and the next, 0 to 1.</summary>
    public float InterpolationAlpha { get; private set; } = 1f;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        frameCount++;
        realtimeSinceStartup += realDelta;
        var clamped = Math.Min(realDelta, MaxFrameDelta);
        unscaledDeltaTime = (float)clamped;
        frameDelta = clamped * timeScale;
        timeAsDouble += frameDelta;
        accumulator += frameDelta;
    }

    /// <summary>How many fixed steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        var steps = 0;
        while (accumulator >= Step - 1e-9 && steps < MaxStepsPerFrame)
        {
            accumulator -= Step;
            steps++;
        }
        if (accumulator < 0) accumulator = 0;
        if (steps == MaxStepsPerFrame && accumulator >= Step) accumulator %= Step;
        fixedStepCount += steps;
        InterpolationAlpha = steps == 0 && fixedStepCount == 0 ? 1f : Math.Clamp((float)(accumulator / Step), 0f, 1f);
        return steps;
    }
}
