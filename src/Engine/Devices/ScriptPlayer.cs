using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>
/// Plays a script into the runtime's input, frame by frame, after the real devices were sampled, so what the
/// script says wins for the frames it scripts.
/// </summary>
public sealed class ScriptPlayer(InputScript script, IScriptedDevice device)
{
    readonly List<Key> releaseNext = new();
    readonly List<PadButton> releasePadNext = new();
    bool releaseClick;
    Vector2 clickAt;
    int next;

    static void PointAt(GameRuntime runtime, Vector2 fraction)
    {
        var screen = runtime.Screen;
        runtime.Input.SetMouse(new Vector2(fraction.X * screen.Width, (1 - fraction.Y) * screen.Height), fraction);
    }

    /// <summary>Applies the events of a frame; call before the frame runs.</summary>
    public void Apply(int frame, GameRuntime runtime)
    {
        var input = runtime.Input;
        foreach (var k in releaseNext) input.SetScriptedKey(k, false);
        releaseNext.Clear();
        foreach (var b in releasePadNext) input.SetScriptedPadButton(b, false);
        releasePadNext.Clear();
        if (releaseClick)
        {
            // The button comes up where it went down, whatever the real pointer did in between.
            PointAt(runtime, clickAt);
            input.SetMouseButton(0, false);
            releaseClick = false;
        }
        var events = script.Events;
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e)
            {
                case ScriptEvent.Accel a:
                    device.SetReading(a.Reading);
                    break;
                case ScriptEvent.Tilt t:
                    device.SetTilt(t.Degrees);
                    break;
                case ScriptEvent.Shake:
                    device.ShakeThisFrame();
                    break;
                case ScriptEvent.KeyPress k:
                    if (k.Down) input.SetScriptedKey(k.Key, true);
                    if (k.Up && k.Down) releaseNext.Add(k.Key);
                    else if (k.Up) input.SetScriptedKey(k.Key, false);
                    break;
                case ScriptEvent.PadPress p:
                    if (p.Down) input.SetScriptedPadButton(p.Button, true);
                    if (p.Up && p.Down) releasePadNext.Add(p.Button);
                    else if (p.Up) input.SetScriptedPadButton(p.Button, false);
                    break;
                case ScriptEvent.Click c:
                    clickAt = c.Fraction;
                    PointAt(runtime, c.Fraction);
                    input.SetMouseButton(0, true);
                    releaseClick = true;
                    break;
                case ScriptEvent.Quit:
                    runtime.Platform.Quit();
                    break;
            }
        }
    }
}
