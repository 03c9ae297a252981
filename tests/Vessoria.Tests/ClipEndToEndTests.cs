using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Tests;

/// <summary>The clip of the glass in the real game scene, recorded from the headless platform's flat frames.</summary>
[Collection(GameRuns.Name)]
public class ClipEndToEndTests
{
    static (GameRuntime Runtime, GameHost Host) Boot(int width = 540, int height = 960)
    {
        var runtime = GameBoot.Boot(new BootSettings { Seed = 4, Drink = 0, RethrowComponentErrors = true }, GameScene.Name);
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false, Width = width, Height = height, ServesFrames = true }, new HostOptions { FixedDelta = 1.0 / 60 });
        runtime.Prefs.SetInt(PermissionService.KeyOf(PermissionNames.WriteExternalStorage), 1);
        return (runtime, host);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void C_saves_the_last_four_seconds_as_an_animated_png_whose_frames_move(int width, int height)
    {
        var pictures = Directory.CreateTempSubdirectory("vessoria-clip-").FullName;
        var (runtime, host) = Boot(width, height);
        try
        {
            // Poured, then turned a little while recording: the frames must show it.
            for (var i = 0; i < 200; i++) host.RunFrame();
            runtime.Input.SetScriptedKey(Key.Left, true);
            for (var i = 0; i < 200; i++) host.RunFrame();
            runtime.Input.SetScriptedKey(Key.Left, false);
            var clip = Component.FindFirstObjectByType<GlassClip>()!;
            Assert.Equal(GlassClip.Capacity, clip.FrameCount);
            clip.folder = pictures;
            runtime.Input.SetScriptedKey(Key.C, true);
            host.RunFrame();
            runtime.Input.SetScriptedKey(Key.C, false);
            Assert.True(clip.Writing);
            Assert.True(clip.WaitForWriting(TimeSpan.FromSeconds(30)));
            host.RunFrame();
            Assert.False(clip.Writing);
            Assert.Equal(GlassClip.SavedText(pictures, Path.GetFileName(clip.LastSaved!), false), ((ToastOverlay)runtime.Toasts).CurrentText);

            var file = Assert.Single(Directory.GetFiles(pictures));
            Assert.Equal(clip.LastSaved, file);
            Assert.EndsWith(" clip.png", file, StringComparison.Ordinal);
            var png = ApngFile.Read(File.ReadAllBytes(file));
            Assert.Equal(GlassClip.Capacity, png.DeclaredFrames);
            Assert.Equal(GlassClip.Capacity, png.Frames.Count);
            Assert.Equal(0, png.Loops);
            Assert.All(png.Delays, d => Assert.Equal((1, GlassClip.Fps), d));
            // The glass's column above the banner, shrunk to at most the clip's width, keeps its shape.
            var column = Game.Instance!.drink!.cam.pixelRect;
            Assert.Equal(Math.Min(GlassClip.MaxWidth, (int)MathF.Round(column.width)), png.Width);
            Assert.InRange(png.Height, (int)(column.height * png.Width / column.width) - 60, (int)(column.height * png.Width / column.width) + 1);
            Assert.Equal(["IHDR", "acTL", "fcTL", "IDAT"], png.Chunks.Take(4));
            Assert.Equal("IEND", png.Chunks[^1]);
            // The glass turns in the clip: its first and last frames differ, and so do many neighbours.
            Assert.NotEqual(png.Frames[0], png.Frames[^1]);
            var moving = 0;
            for (var i = 1; i < png.Frames.Count; i++)
            {
                if (!png.Frames[i].AsSpan().SequenceEqual(png.Frames[i - 1])) moving++;
            }
            Assert.True(moving >= png.Frames.Count / 4, moving + " of " + png.Frames.Count + " frames moved");
            // A viewer that knows no animation sees the first frame as an ordinary picture.
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(file), out var rgba, out var w, out var h));
            Assert.Equal((png.Width, png.Height), (w, h));
            for (var i = 0; i < w * h; i += 97) Assert.Equal(png.Frames[0][i * 3 + 1], rgba[i * 4 + 1]);

            // Recording starts afresh once the clip is written.
            Assert.InRange(clip.FrameCount, 0, 1);
            for (var i = 0; i < 30; i++) host.RunFrame();
            Assert.InRange(clip.FrameCount, 8, 9);
        }
        finally
        {
            runtime.Dispose();
            Directory.Delete(pictures, recursive: true);
        }
    }
}
