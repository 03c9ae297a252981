/*
 * Checks GlassClip, which shrinks frames of the glass to small RGB pictures, keeps the latest in a
 * ring and saves them as a PNG. Some tests hand frames straight to the clip; others go through the
 * runtime's FrameTap, as a window would. Save hands the writing to a worker and returns, so a test
 * calls Written before it looks at the file, the toasts or LastSaved. The storage permission is
 * read from the preferences, where Allow stores an answer; without one, saving opens a dialog.
 */
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class GlassClipTests : IDisposable
{
    readonly GameHarness game = new();
    readonly ChooserScene.Toasts toasts = new();
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-clips-").FullName;
    GlassClip clip = null!;

    public GlassClipTests()
    {
        game.Scene("s", () =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            clip = new GameObject("ClipButton").AddComponent<GlassClip>();
            clip.folder = folder;
        });
        // Replaced before the scene loads, so the messages the clip shows end up in this list.
        game.Runtime.Toasts = toasts;
        game.Load("s");
        game.Frame();
    }

    public void Dispose()
    {
        // The game goes first, so the clip and its scene are gone before their folder is deleted.
        game.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Stores the player's answer directly, 1 for granted and 0 for refused, so Save finds it and
    /// has no need to ask.
    /// </summary>
    void Allow(bool allowed) => game.Prefs.SetInt(PermissionService.KeyOf(PermissionNames.WriteExternalStorage), allowed ? 1 : 0);

    /// <summary>A read-back of <paramref name="width"/> × <paramref name="height"/> RGBA pixels, as the platform hands one over.</summary>
    static byte[] Pixels(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                // Rows follow one another without padding, four bytes a pixel: in a picture 8
                // wide, pixel (1, 1) starts at (8 + 1) * 4 = 36. This is why callers pass width *
                // 4 as the row length.
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
            }
        }
        return rgba;
    }

    /// <summary>
    /// The clip is at most 360 wide and keeps the picture's shape: 540 × 6 shrinks by two thirds to
    /// 360 × 4, while 300 × 4 is left alone.
    /// </summary>
    [Theory]
    // Narrow enough: kept pixel for pixel.
    [InlineData(300, 4, false, 300, 4)]
    // Twice too wide: every two by two pixels become one, their average.
    [InlineData(720, 4, false, 360, 2)]
    [InlineData(720, 4, true, 360, 2)]
    // Not a whole ratio: 540 to 360 still averages what each clip pixel covers.
    [InlineData(540, 6, false, 360, 4)]
    public void A_frame_is_shrunk_to_the_clip_s_width_by_averaging_and_kept_top_row_first(int width, int height, bool bottomUp, int clipWidth, int clipHeight)
    {
        // Columns alternate 0 and 200 in red; rows count up in green from the top of the picture.
        var rgba = Pixels(width, height, (x, y) => ((byte)(x % 2 * 200), (byte)(bottomUp ? height - 1 - y : y), (byte)0));
        clip.TakeFrame(rgba, width, height, width * 4, bottomUp);

        Assert.Equal((clipWidth, clipHeight), (clip.ClipWidth, clip.ClipHeight));
        var kept = Assert.Single(clip.KeptFrames());
        // Source rows for each clip row, 2 when 4 rows become 2. Clip row 1 then covers rows 2 and
        // 3, whose green averages 2.5; a picture kept upside down would show that value in row 0,
        // outside its range of 0 to 2.
        var scale = height / (float)clipHeight;
        for (var y = 0; y < clipHeight; y++)
        {
            var red = kept[(y * clipWidth + clipWidth / 2) * 3];
            var green = kept[(y * clipWidth + clipWidth / 2) * 3 + 1];
            // Halving averages 0 and 200 to 100. From 540 to 360 a clip pixel covers one and a
            // half columns, which gives 200 * 0.5 / 1.5 = 66.7 or 200 / 1.5 = 133.3. Copying one
            // column instead of averaging would give 0 or 200.
            if (width > clipWidth) Assert.InRange(red, 66, 134);
            else Assert.Equal(clipWidth / 2 % 2 * 200, red);
            // Top row first, whichever way the platform read it.
            Assert.InRange(green, (int)(y * scale), (int)((y + 1) * scale));
        }
    }

    [Theory]
    [InlineData(300, 4, false)]
    [InlineData(720, 6, true)]
    [InlineData(540, 9, false)]
    public void A_frame_in_the_window_s_blue_green_red_order_is_kept_as_the_same_frame_in_red_green_blue(int width, int height, bool bottomUp)
    {
        // Red, green and blue all different and varying, so a channel taken from the wrong place shows.
        static (byte R, byte G, byte B) Colour(int x, int y) => ((byte)(x * 7 % 251), (byte)(y * 31 % 256), (byte)(200 - x % 3 * 60));
        var rgba = Pixels(width, height, Colour);
        // The pattern always matches and only names the colour so that it is worked out once; the
        // default branch is not reached.
        var bgra = Pixels(width, height, (x, y) => Colour(x, y) is var c ? (c.B, c.G, c.R) : default);
        clip.TakeFrame(rgba, width, height, width * 4, bottomUp);
        // Copied, because the clip reuses its buffers and the comparison must not depend on what
        // it does with them later.
        var fromRgba = clip.KeptFrames()[0].ToArray();
        clip.TakeBgraFrame(bgra, width, height, width * 4, bottomUp);

        var kept = clip.KeptFrames();
        Assert.Equal(2, kept.Count);
        Assert.Equal(fromRgba, kept[1]);
    }

    /// <summary>
    /// Both widths shrink to 360 × 2, so the clip's size alone does not tell that the source
    /// columns have changed. Anything worked out for the first width has to be worked out again for
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(720, 721)]
    [InlineData(721, 720)]
    public void A_frame_of_another_width_that_shrinks_to_the_same_size_is_averaged_over_its_own_columns(int before, int after)
    {
        clip.TakeFrame(Pixels(before, 4, (_, _) => (0, 0, 0)), before, 4, before * 4, false);
        // Only the last column lit: the last clip pixel covers it, whatever width came before.
        clip.TakeFrame(Pixels(after, 4, (x, _) => (x == after - 1 ? (byte)255 : (byte)0, 0, 0)), after, 4, after * 4, false);

        Assert.Equal((360, 2), (clip.ClipWidth, clip.ClipHeight));
        var kept = clip.KeptFrames()[^1];
        // The last clip pixel covers about two columns, one of them lit, so it comes to about 255
        // / 2 = 127. Its neighbour covers only dark columns and must be exactly 0.
        Assert.InRange(kept[(360 - 1) * 3], 60, 130);
        Assert.Equal(0, kept[(360 - 2) * 3]);
    }

    [Fact]
    public void A_frame_handed_over_after_the_screen_closed_is_let_go_of_not_kept_in_a_new_ring()
    {
        // The window hands frames over from a thread of its own, a frame or two after they were asked for.
        clip.TakeFrame(Pixels(8, 2, (_, _) => (1, 2, 3)), 8, 2, 32, false);
        Component.Destroy(clip.gameObject);
        // Lets the destruction take effect, so the frames below arrive at a clip that has already
        // closed.
        game.Frame();

        clip.TakeFrame(Pixels(8, 2, (_, _) => (1, 2, 3)), 8, 2, 32, false);
        // The second late frame has another size and byte order, so neither entry point may start
        // a new ring, even for a size not met before.
        clip.TakeBgraFrame(Pixels(16, 2, (_, _) => (1, 2, 3)), 16, 2, 64, true);
        Assert.Equal(0, clip.FrameCount);
        Assert.Empty(clip.KeptFrames());
    }

    [Fact]
    public void The_ring_keeps_the_last_four_seconds_oldest_first_in_buffers_it_reuses()
    {
        // Tells arrays apart by identity, not content, so its final count is the number of buffers
        // the ring has used.
        var buffers = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (var n = 0; n < GlassClip.Capacity + 13; n++)
        {
            var rgba = Pixels(8, 2, (_, _) => ((byte)n, 0, 0));
            clip.TakeFrame(rgba, 8, 2, 32, false);
            foreach (var f in clip.KeptFrames()) buffers.Add(f);
        }
        // Thirteen frames more than the ring holds have gone in, so frames 0 to 12 are overwritten
        // and the oldest left is 13. The red byte carries the frame's number.
        var kept = clip.KeptFrames();
        Assert.Equal(GlassClip.Capacity, kept.Count);
        Assert.Equal(Enumerable.Range(13, GlassClip.Capacity).Select(n => (byte)n), kept.Select(f => f[0]));
        Assert.Equal(GlassClip.Capacity, buffers.Count);
    }

    // Frames served through the tap, as a window serves them.
    void Record(int frames)
    {
        var tap = FrameTap.Of(game.Runtime);
        for (var n = 0; n < frames; n++)
        {
            // Asks before each serve and names the clip as the receiver. No game frame runs in
            // between, so the clip's own timing plays no part in how many frames it gets.
            tap.Request(new Rect(0, 0, 6, 4), clip);
            tap.Serve(Pixels(6, 4, (x, y) => ((byte)(n * 9), (byte)x, (byte)y)), 6, 4, 24, false);
        }
    }

    void Written()
    {
        // The wait is limited, so a stuck worker fails the test instead of hanging it. The frame
        // after it lets the clip take up the result on the game's thread.
        Assert.True(clip.WaitForWriting(TimeSpan.FromSeconds(20)));
        game.Frame();
    }

    [Fact]
    public void With_the_permission_the_clip_is_written_beside_the_pictures_and_a_toast_names_it()
    {
        Allow(true);
        // Twenty frames leave the ring partly filled, which must be enough for a save.
        Record(20);
        clip.Save();
        Assert.True(clip.Writing);
        Written();

        Assert.False(clip.Writing);
        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal(file, clip.LastSaved);
        Assert.EndsWith(" clip.png", file, StringComparison.Ordinal);
        Assert.Equal(["Clip saved in " + folder + ": " + Path.GetFileName(file)], toasts.Shown);
        Assert.True(Engine.Assets.PngCodec.TryDecode(File.ReadAllBytes(file), out _, out var w, out var h));
        Assert.Equal((6, 4), (w, h));
        // Recording starts afresh.
        Assert.Equal(0, clip.FrameCount);
    }

    [Fact]
    public void Saving_makes_the_frames_whole_one_at_a_time_on_the_writer_s_worker_not_all_at_once_on_the_game_s_thread()
    {
        Allow(true);
        // Sixty frames of 360 × 200, 216 KB each when whole: 13 MB at once if a save made them all whole.
        var tap = FrameTap.Of(game.Runtime);
        for (var n = 0; n < GlassClip.Capacity; n++)
        {
            tap.Request(new Rect(0, 0, 360, 200), clip);
            tap.Serve(Pixels(360, 200, (x, y) => ((byte)(n * 9 + x), (byte)y, (byte)(x ^ y))), 360, 200, 360 * 4, false);
        }
        // This counter covers only the calling thread, so what the worker allocates is left out
        // and the difference is the cost of Save itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        clip.Save();
        var taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(clip.Writing);
        Written();

        // The limit is 216,000 bytes, the size of one whole frame; making even two of the sixty
        // whole on this thread would exceed it.
        Assert.InRange(taken, 0, 360 * 200 * 3);
        var file = Assert.Single(Directory.GetFiles(folder));
        // The decoded picture has four bytes a pixel. In frame 0 red is the column cut to a byte:
        // pixel 318 lies in column 318 and must read 318 - 256 = 62. A later frame would be
        // shifted by nine for each step.
        Assert.True(Engine.Assets.PngCodec.TryDecode(File.ReadAllBytes(file), out var first, out var w, out var h));
        Assert.Equal((360, 200), (w, h));
        // The first frame is the oldest kept, pixel for pixel.
        for (var i = 0; i < w * h; i += 53) Assert.Equal((byte)(i % w), first[i * 4]);
    }

    [Theory]
    [InlineData("en", "Clips can only be recorded in the game's window", "Saving a clip needs the storage permission", "The clip could not be saved: the folder {0} cannot be made: a file is in its way", "Nothing to save yet: a clip holds the last 4 seconds of play")]
    [InlineData("ru", "Клип можно записать только в окне игры", "Без доступа к памяти клип не сохранить", "Не удалось сохранить клип: папку {0} не создать: на её пути лежит файл", "Сохранять пока нечего: в клип попадают последние 4 секунды игры")]
    public void No_window_a_refusal_a_folder_that_cannot_be_made_or_nothing_recorded_is_told_and_leaves_no_file(string language, string noWindow, string refused, string blockedText, string nothing)
    {
        game.Runtime.Platform.Language = language;
        // No frame has been served yet, so the clip reports that there is no window, and does so
        // before asking for the permission.
        clip.Save();
        Assert.Null(game.Runtime.Dialogs.Showing);

        Record(5);
        clip.Save();
        // The refusal leaves the five recorded frames in the ring, and the next save, with the
        // permission granted, goes on to write them.
        game.Runtime.Dialogs.Answer(DialogButton.Negative);
        Assert.False(clip.Writing);

        Allow(true);
        var blocked = Path.Combine(folder, "a file");
        // A plain file stands where the clip's parent folder should be, so the folder cannot be
        // created and the write has to fail.
        File.WriteAllText(blocked, "");
        clip.folder = Path.Combine(blocked, "clips");
        clip.Save();
        Written();
        // The failed clip's frames are let go with it: there is nothing yet for another.
        clip.Save();
        Assert.Null(game.Runtime.Dialogs.Showing);

        // The toasts are compared in order, one for each of the four saves, with the blocked
        // folder's path filled in.
        Assert.Equal([noWindow, refused, string.Format(System.Globalization.CultureInfo.InvariantCulture, blockedText, clip.folder), nothing], toasts.Shown);
        // The file that blocks the way is the only one left, so the failed save has left nothing
        // half-written.
        Assert.Equal([blocked], Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        Assert.Null(clip.LastSaved);
    }

    [Fact]
    public void The_glass_is_asked_for_fifteen_times_a_second_and_not_while_a_dialog_holds_the_game()
    {
        var tap = FrameTap.Of(game.Runtime);
        var asked = 0;
        // 120 frames at 60 a second are 2 s, so fifteen requests a second make 30, with one either
        // way for where the first falls.
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            if (tap.Wanted) asked++;
            // Clears the request, so that it is not counted again on the next frame.
            tap.Cancel();
        }
        Assert.InRange(asked, 29, 31);

        // Gives the clip something to save. No answer is stored for the permission, so Save then
        // opens the dialog that holds the game.
        Record(3);
        clip.Save();
        Assert.NotNull(game.Runtime.Dialogs.Showing);
        // Half a second, in which about seven pictures would otherwise have been asked for.
        for (var i = 0; i < 30; i++)
        {
            game.Frame();
            Assert.False(tap.Wanted);
        }
    }

    /// <summary>Sees, after every update of a frame, whether a picture of that frame was asked for.</summary>
    sealed class TapWatch : Component
    {
        public readonly List<bool> Asked = new();

        protected override void LateUpdate() => Asked.Add(FrameTap.Of(Runtime).Wanted);
    }

    [Fact]
    public void A_frame_that_leaves_the_screen_asks_for_no_picture_of_it()
    {
        var tap = FrameTap.Of(game.Runtime);
        var watch = new GameObject("Watch").AddComponent<TapWatch>();
        // A fifteenth of a second a frame: every frame is due for a picture.
        game.Frame(1.0 / GlassClip.Fps);
        // Withdraws the first request, so the true seen in the second frame comes from a request
        // made in that frame.
        tap.Cancel();
        game.Frame(1.0 / GlassClip.Fps);
        tap.Cancel();
        game.Runtime.Scenes.LoadScene("s");
        game.Frame(1.0 / GlassClip.Fps);
        // The last two entries are the frame that stayed on the screen and the one that left it.
        // The list can still be read through the reference after its object's scene has gone.
        Assert.Equal([true, false], watch.Asked.TakeLast(2));
    }
}
