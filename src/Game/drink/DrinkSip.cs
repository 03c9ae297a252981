using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

public sealed partial class Drink
{
    /// <summary>What a sip takes from the glass: 8 % of a full glass a second.</summary>
    public const float SipRate = 0.08f * FullLevel;
    /// <summary>The shortest and longest time between two gulps, seconds.</summary>
    public const float GulpMin = 0.45f, GulpMax = 0.7f;
    /// <summary>How far a press on the straw may move, pixels, and still be a sip rather than a drag.</summary>
    public const float SipSlop = 6f;
    /// <summary>The tag of the drink's own object a sip is drawn through.</summary>
    public const string StrawTag = "straw";
    // Half the straw's width and length as pressed, world units: a little more than its body, so a finger finds it.
    const float StrawHalfWidth = 0.5f, StrawHalfLength = 3.9f;
    const float GulpVolume = 0.8f;
    // How hard the straw draws the surface down while sipping, world units per second², and how wide; each
    // gulp draws it down once more, world units per second.
    const float SipPull = 22f, SipRadius = 0.5f, GulpPull = 1.2f;

    /// <summary>True in a frame the drink is being sipped through its straw.</summary>
    public bool sipping;
    /// <summary>Gulps heard since the drink was made.</summary>
    public int gulps;
    float gulpTimer;
    bool strawPressed;
    Vector2 strawPressAt;
    LiquidLife? liquid;
    bool liquidLooked;

    /// <summary>The drink's straw while it stands in the glass; null for a drink without one, or once it fell out.</summary>
    public GameObject? Straw
    {
        get
        {
            for (var i = 0; i < things.Length; i++)
            {
                var t = things[i].thing;
                if (t != null && !t.IsDestroyed && t.activeInHierarchy && t.tag == StrawTag) return t;
            }
            return null;
        }
    }

    /// <summary>
    /// The time from one gulp to the next: between <see cref="GulpMin"/> and <see cref="GulpMax"/>, varied a
    /// little from gulp to gulp by the gulp's number alone, so a run with a fixed frame time hears the same gulps.
    /// </summary>
    public static float GulpInterval(int gulp)
    {
        var h = unchecked((uint)gulp * 2654435761u);
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        var u = (h & 0xFFFF) / 65535f;
        // Gathered about the middle: most gulps come near 0.55 s, a few at the ends.
        var centred = 0.5f + (u - 0.5f) * MathF.Abs(u - 0.5f) * 2f;
        return GulpMin + (GulpMax - GulpMin) * centred;
    }

    /// <summary>
    /// Whether the player asks for a sip: S or the pad's X held (neither reaches the game under a dialog), or a
    /// press that began on the straw and has not moved off as a drag.
    /// </summary>
    bool SipAsked(GameObject? straw)
    {
        var input = Input;
        var ask = input.GetKey(Key.S) || input.GetPadButton(PadButton.X);
        if (straw == null || !input.GetMouseButton(0))
        {
            strawPressed = false;
            return ask;
        }
        var screen = Runtime.Screen;
        var at = new Vector2(input.mousePosition.X, screen.Height - input.mousePosition.Y);
        if (input.GetMouseButtonDown(0))
        {
            strawPressed = !UiSystem.Of(Runtime).PointerOverUi && OnStraw(straw, at);
            strawPressAt = at;
        }
        else if (strawPressed && Vector2.DistanceSquared(at, strawPressAt) > SipSlop * SipSlop)
        {
            // Moved off: it is a drag that tilts the glass, and stays one until let go.
            strawPressed = false;
        }
        return ask || strawPressed;
    }

    /// <summary>Whether the window point <paramref name="pixels"/> (from the top-left) lies on the straw.</summary>
    bool OnStraw(GameObject straw, Vector2 pixels)
    {
        if (cam == null) return false;
        var w = cam.ScreenToWorldPoint(pixels);
        var t = straw.transform;
        var p = t.Position;
        var local = Transform.Rotate(new Vector2(w.X - p.X, w.Y - p.Y), -t.Rotation);
        return MathF.Abs(local.X) <= StrawHalfWidth && MathF.Abs(local.Y) <= StrawHalfLength;
    }

    /// <summary>
    /// The sip of this frame: while asked for, with the straw in a glass that holds drink and is not being
    /// poured, the level falls at <see cref="SipRate"/>, a gulp sounds at its rhythm and the surface dips
    /// where the straw meets it. The glass drunk empty this way is empty as a poured-out one is.
    /// </summary>
    void SipStep(float dt)
    {
        var straw = Straw;
        var asked = SipAsked(straw);
        var was = sipping;
        sipping = asked && straw != null && !isEmpty && !isFilling.Value && relativeSpace > 0;
        if (!sipping)
        {
            gulpTimer = 0;
            return;
        }
        relativeSpace = MathF.Max(0, relativeSpace - SipRate * dt);
        // The first gulp comes a moment after the sip starts, as the drink climbs the straw.
        if (!was) gulpTimer = GulpInterval(gulps) * 0.5f;
        gulpTimer -= dt;
        if (gulpTimer <= 0)
        {
            SoundController.Instance?.Play(DrinkNoises.Gulp, false, GulpVolume);
            gulps++;
            gulpTimer += GulpInterval(gulps);
            DipAtStraw(straw!, GulpPull);
        }
        DipAtStraw(straw!, SipPull * dt);
    }

    /// <summary>Draws the surface down by <paramref name="pull"/> where the straw's axis crosses the waterline.</summary>
    void DipAtStraw(GameObject straw, float pull)
    {
        if (!liquidLooked)
        {
            liquid = GetComponentInChildren<LiquidLife>();
            liquidLooked = true;
        }
        if (liquid == null || !liquid.enabled || !GlassFrame.Read(this, out var glass)) return;
        var t = straw.transform;
        var axis = Transform.Rotate(new Vector2(0, 1), t.Rotation);
        var p = t.Position;
        var x = MathF.Abs(axis.Y) > 0.05f ? p.X + axis.X * (glass.SurfaceY - p.Y) / axis.Y : p.X;
        liquid.Waves.Splash(x - glass.Centre.X, pull, SipRadius);
    }
}
