using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vessoria.Desktop.Drawing;
using Vessoria.Desktop.Sound;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Desktop.Window;

/// <summary>
/// The F3 panel: frame rate, scene, tilt, sound level and whatever lines the game adds; at the top-left, or below
/// the controls there, so it never hides a button.
/// </summary>
sealed class DebugOverlay
{
    /// <summary>Text size, pixels.</summary>
    const float FontSize = 18f;
    /// <summary>Gap between the panel edge and the text, pixels.</summary>
    const float Padding = 8f;
    /// <summary>Line advance as a multiple of the font size.</summary>
    const float LineHeight = 1.25f;
    static readonly Engine.Rendering.Color Panel = new(0, 0, 0, 0.6f);
    static readonly Engine.Rendering.Color Ink = new(0.95f, 0.95f, 0.9f);

    readonly DrawList list = new();
    readonly List<string> lines = new();

    public bool Visible { get; set; }

    public void Draw(DrawListExecutor executor, GameRuntime runtime, Func<IReadOnlyList<string>>? extra)
    {
        if (!Visible) return;
        var inv = CultureInfo.InvariantCulture;
        lines.Clear();
        var frame = runtime.Time.unscaledDeltaTime;
        lines.Add(string.Format(inv, "FPS {0:F0}   frame {1:F1} ms", frame > 0 ? 1f / frame : 0f, frame * 1000f));
        lines.Add("Scene " + runtime.Scenes.ActiveScene.name);
        var g = runtime.Input.acceleration;
        var tilt = MathF.Atan2(g.X, -g.Y) * 180f / MathF.PI;
        lines.Add(string.Format(inv, "Tilt {0:F1}°  g ({1:F2}, {2:F2}, {3:F2})", tilt, g.X, g.Y, g.Z));
        lines.Add(Raylib.IsAudioDeviceReady()
            ? string.Format(inv, "Audio level {0:F3}   {1:N0} samples, {2:N0} sounding", AudioMirror.OutputLevel, AudioMirror.SamplesMixed, AudioMirror.SoundingSamples)
            : "Audio: no sound device");
        if (extra != null)
        {
            try
            {
                lines.AddRange(extra());
            }
            catch (Exception e)
            {
                lines.Add("debug lines failed: " + e.Message);
            }
        }

        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, executor.MeasureText(null, line, FontSize).X);
        var step = FontSize * LineHeight;
        list.Clear();
        var size = new Vector2(width + 2 * Padding, lines.Count * step + 2 * Padding - (step - FontSize));
        var at = Place(runtime, size);
        list.AddRect(at, size, Panel);
        for (var i = 0; i < lines.Count; i++)
        {
            list.AddText(null, lines[i], at + new Vector2(Padding, Padding + i * step), Vector2.Zero, FontSize, Ink, TextAlign.Left);
        }
        executor.Execute(list);
    }

    /// <summary>Where a panel of <paramref name="size"/> goes: the top-left corner, moved down past the buttons it would cover.</summary>
    internal static Vector2 Place(GameRuntime runtime, Vector2 size)
    {
        var clear = UiSystem.Of(runtime).KeepClearOfButtons(new Rect(0, 0, size.X, size.Y), upward: false, gap: Padding);
        return new Vector2(clear.x, clear.y);
    }
}
