using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// A ring round the middle of its rectangle that fills clockwise from the top as <see cref="progress"/> goes
/// from 0 to 1, over a faint track of the whole ring: work that runs on while the game goes on.
/// </summary>
public sealed class ProgressRing : Graphic
{
    const int Segments = 72;
    static readonly Texture2D White = MakeWhite();

    /// <summary>How much is done, 0 to 1.</summary>
    public float progress;
    /// <summary>The ring's thickness as a share of its radius.</summary>
    public float thickness = 0.16f;
    /// <summary>The track's colour under the part not done yet.</summary>
    public Color track = new(1f, 1f, 1f, 0.25f);

    static Texture2D MakeWhite()
    {
        var t = new Texture2D("progress_ring_white", 1, 1);
        t.SetPixels([255, 255, 255, 255], 1, 1);
        return t;
    }

    public ProgressRing() => raycastTarget = false;

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0 || pixels.width <= 0 || pixels.height <= 0) return;
        var centre = new Vector2(pixels.x + pixels.width / 2, pixels.y + pixels.height / 2);
        var outer = MathF.Min(pixels.width, pixels.height) / 2;
        var inner = outer * (1 - Math.Clamp(thickness, 0.02f, 1f));
        var done = (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * Segments);
        var trackColour = track.WithAlpha(track.a * groupAlpha);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            // Clockwise from the top on a screen whose y grows downward.
            var o0 = centre + new Vector2(s0, -c0) * outer;
            var o1 = centre + new Vector2(s1, -c1) * outer;
            var i0 = centre + new Vector2(s0, -c0) * inner;
            var i1 = centre + new Vector2(s1, -c1) * inner;
            ref var q = ref list.Add(DrawKind.Quad);
            q.Texture = White;
            q.Source = new Rect(0, 0, 1, 1);
            q.Position = o0;
            q.Corner1 = o1;
            q.Corner2 = i1;
            q.Corner3 = i0;
            q.Color = i < done ? c : trackColour;
            q.Blend = BlendMode.Alpha;
        }
    }
}
