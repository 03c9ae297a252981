using System.Numerics;
using Raylib_cs;
using Vessoria.Desktop.Drawing;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using EngineColor = Vessoria.Engine.Rendering.Color;

namespace Vessoria.Desktop.Tests;

/// <summary>Small text keeps its thin strokes: it is drawn from an atlas made for its size, not scaled down from a large one.</summary>
[Collection(nameof(WindowCollection))]
public sealed class SmallTextTests
{
    /// <summary>The game's own font, from the source tree above the test's folder.</summary>
    static readonly string Font = TestFonts.DejaVuSans;

    [Fact(Timeout = WindowRun.Limit)]
    public unsafe void A_dash_at_every_small_size_shows()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        Assert.True(File.Exists(Font), "the game's font is not in the source tree");
        using var window = WindowRun.OpenHidden(400, 320, "small text");
        using var executor = new DrawListExecutor(Font, new GameLog());
        float[] sizes = [10.5f, 11, 11.5f, 12, 12.5f, 13, 13.5f, 14, 14.5f, 15, 15.5f, 16];
        var list = new DrawList();
        for (var i = 0; i < sizes.Length; i++)
        {
            // A row of em dashes, a stroke about a pixel thick at these sizes, white on black.
            list.AddText(null, "— — — — —", new Vector2(10, 10 + i * 24), new Vector2(380, 24), sizes[i], EngineColor.white, TextAlign.Left);
        }
        byte[] pixels = [];
        int width = 0;
        // Each size's atlas is made on a worker the first time it is drawn; the frames go on until all are in.
        for (var frame = 0; frame < 600; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            executor.Execute(list);
            Rlgl.DrawRenderBatchActive();
            var settled = executor.FontsPending == 0 && frame > 0;
            if (settled)
            {
                var screen = Raylib.LoadImageFromScreen();
                width = screen.Width;
                pixels = new byte[Raylib.GetPixelDataSize(screen.Width, screen.Height, screen.Format)];
                new ReadOnlySpan<byte>(screen.Data, pixels.Length).CopyTo(pixels);
                Raylib.UnloadImage(screen);
            }
            Raylib.EndDrawing();
            if (settled) break;
            Thread.Sleep(5);
        }
        Assert.NotEmpty(pixels);
        for (var i = 0; i < sizes.Length; i++)
        {
            // Scaled down from a large atlas, a stroke this thin falls between the samples at some sizes and all
            // but vanishes (its brightest pixel a few steps above black); from its own size's atlas it shows.
            var peak = 0;
            for (var y = 10 + i * 24; y < 34 + i * 24; y++)
            {
                for (var x = 10; x < 390; x++) peak = Math.Max(peak, (int)pixels[(y * width + x) * 4]);
            }
            Assert.True(peak >= 80, $"the dash at {sizes[i]} px is faint: its brightest pixel is {peak}");
        }
    }

    /// <summary>
    /// A run with a fixed frame time measures text at a new size with that size's own letters from its very first
    /// frame: laid out from a stand-in size, a line may wrap differently for as long as the layout is kept, so
    /// two runs of one script would draw different pictures depending on how busy the font workers were.
    /// </summary>
    [Fact(Timeout = WindowRun.Limit)]
    public void Waiting_for_fonts_measures_every_size_with_its_own_letters_at_once()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        Assert.True(File.Exists(Font), "the game's font is not in the source tree");
        using var window = WindowRun.OpenHidden(320, 240, "waiting fonts");
        const string text = "Tilt the glass to pour the drink out";
        float[] sizes = [13, 19, 27, 37, 90];
        using var waiting = new DrawListExecutor(Font, new GameLog(), waitForFonts: true);
        var first = new float[sizes.Length];
        for (var i = 0; i < sizes.Length; i++) first[i] = waiting.Width(null, text, sizes[i]);
        Assert.Equal(0, waiting.FontsPending);
        // The same widths as a drawing that let every size arrive in its own time.
        using var patient = new DrawListExecutor(Font, new GameLog());
        for (var i = 0; i < sizes.Length; i++) patient.Width(null, text, sizes[i]);
        for (var tries = 0; patient.FontsPending > 0 && tries < 2000; tries++)
        {
            Thread.Sleep(5);
            // A frame goes by: the next finished size is taken in (one a frame).
            patient.Execute(new Engine.Rendering.DrawList());
            for (var i = 0; i < sizes.Length; i++) patient.Width(null, text, sizes[i]);
        }
        Assert.Equal(0, patient.FontsPending);
        for (var i = 0; i < sizes.Length; i++) Assert.Equal(patient.Width(null, text, sizes[i]), first[i], 0.01f);
    }
}
