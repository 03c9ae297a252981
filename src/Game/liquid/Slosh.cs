namespace Vessoria.Gameplay;

/// <summary>
/// The liquid rocking from wall to wall as a whole: the surface's first mode, its angle against the level as a
/// damped oscillator. A glass that starts or stops turning, or is shaken, sets it going; each drink rocks at its
/// own pace and settles at its own rate (thin fizzy drinks long and lively, juice and milk slowly and soon
/// still). Whatever drives it, the angle stays within <see cref="MaxAngle"/> and comes back to exactly level.
/// </summary>
public sealed class Slosh
{
    /// <summary>Largest tilt of the surface against the level either way, degrees.</summary>
    public const float MaxAngle = 9f;
    /// <summary>Largest rocking speed, degrees per second.</summary>
    public const float MaxRate = 110f;
    /// <summary>Rocking speed per degree per second of change in the glass's turning speed.</summary>
    public const float TurnGain = 0.3f;
    /// <summary>A swing smaller than this either way, degrees, is too small to see: the surface stops level.</summary>
    const float RestSwing = 0.1f;
    const float MaxSubstep = 1f / 120;

    float angle, rate, omega, zeta, slope;

    /// <summary>A surface that rocks <paramref name="frequency"/> times a second, damped by <paramref name="damping"/> (a share of critical).</summary>
    public Slosh(float frequency = 1.3f, float damping = 0.12f) => Tune(frequency, damping);

    /// <summary>The surface's angle against the level, degrees: positive raises the right-hand side.</summary>
    public float Angle => angle;
    /// <summary>How fast the angle changes, degrees per second.</summary>
    public float Rate => rate;
    /// <summary>The rise of the surface per unit of distance to the right of its middle.</summary>
    public float Slope => slope;
    public bool Settled => angle == 0 && rate == 0;
    public float Frequency => omega / MathF.Tau;
    public float Damping => zeta;

    /// <summary>Sets the pace of rocking (0.5..4 a second) and its damping (0.05..1 of critical); anything else is held to those.</summary>
    public void Tune(float frequency, float damping)
    {
        omega = MathF.Tau * (float.IsFinite(frequency) ? Math.Clamp(frequency, 0.5f, 4f) : 1.3f);
        zeta = float.IsFinite(damping) ? Math.Clamp(damping, 0.05f, 1f) : 0.12f;
    }

    /// <summary>
    /// The glass's turning speed changed by <paramref name="change"/> degrees per second this frame: the liquid
    /// lags behind the walls, so a turn that speeds up lifts the side turning up and one that stops carries the
    /// liquid on toward the side going down.
    /// </summary>
    public void Turned(float change) => Kick(change * TurnGain);

    /// <summary>Adds <paramref name="push"/> degrees per second to the rocking: a shake.</summary>
    public void Kick(float push)
    {
        if (!float.IsFinite(push)) return;
        rate = Math.Clamp(rate + push, -MaxRate, MaxRate);
    }

    /// <summary>Levels the surface at once.</summary>
    public void Calm()
    {
        angle = 0;
        rate = 0;
        slope = 0;
    }

    /// <summary>Advances the rocking by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || Settled) return;
        dt = MathF.Min(dt, 0.1f);
        var steps = (int)MathF.Ceiling(dt / MaxSubstep);
        var h = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            rate += (-omega * omega * angle - 2 * zeta * omega * rate) * h;
            rate = Math.Clamp(rate, -MaxRate, MaxRate);
            angle += rate * h;
            if (angle > MaxAngle || angle < -MaxAngle)
            {
                // Against the bound the liquid turns back: what would carry it further is lost, never stored.
                angle = Math.Clamp(angle, -MaxAngle, MaxAngle);
                if (angle * rate > 0) rate = 0;
            }
        }
        // The swing's reach: where the angle would turn back at its present energy.
        var swing = angle * angle + rate * rate / (omega * omega);
        if (!float.IsFinite(swing) || swing < RestSwing * RestSwing) Calm();
        else slope = MathF.Tan(angle * (MathF.PI / 180f));
    }
}
