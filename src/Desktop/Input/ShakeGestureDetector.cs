namespace Vessoria.Desktop.Input;

/// <summary>
/// Spots a quick back-and-forth of the pointer: enough sideways direction changes, each after a long
/// enough stroke, within a short time. Fires once per gesture.
/// </summary>
public sealed class ShakeGestureDetector
{
    /// <summary>Direction changes that make a shake.</summary>
    public const int ReversalsNeeded = 4;
    /// <summary>Shortest stroke that counts, pixels.</summary>
    public const float MinStroke = 25f;
    /// <summary>The reversals must all fall within this many seconds.</summary>
    public const double Window = 0.7;

    readonly Queue<double> reversals = new();
    bool started;
    float origin, extreme;
    int direction;

    /// <summary>Feeds the pointer's x at time <paramref name="seconds"/>; true when a shake completes.</summary>
    public bool Add(double seconds, float x)
    {
        if (!started)
        {
            started = true;
            origin = extreme = x;
            return false;
        }
        if (direction == 0)
        {
            if (MathF.Abs(x - origin) >= MinStroke)
            {
                direction = Math.Sign(x - origin);
                extreme = x;
            }
            return false;
        }
        // Track the far end of the current stroke; a retreat of a full stroke from it is a reversal.
        if ((x - extreme) * direction > 0)
        {
            extreme = x;
            return false;
        }
        if (MathF.Abs(extreme - x) < MinStroke) return false;
        direction = -direction;
        extreme = x;
        reversals.Enqueue(seconds);
        while (reversals.Count > 0 && seconds - reversals.Peek() > Window) reversals.Dequeue();
        if (reversals.Count < ReversalsNeeded) return false;
        reversals.Clear();
        return true;
    }
}
