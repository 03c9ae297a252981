using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The clip button (and C): saves the last four seconds of the glass as a moving picture (an animated PNG)
/// beside the snapshots, after the same permission question, while the game plays on. While the game screen
/// shows, the glass's column above the banner is read back fifteen times a second as the scene is drawn, before
/// any control, hint, toast or dialog goes over it, and kept, shrunk to at most <see cref="MaxWidth"/> pixels
/// wide, in a <see cref="ClipRing"/> that shares what stays the same from frame to frame; the frames are handed
/// to a worker to write, with a ring of progress round the button, and recording starts afresh once it is written.
/// </summary>
public sealed class GlassClip : Component, IBgraFrameSink
{
    public const float Seconds = 4f;
    public const int Fps = 15;
    public const int Capacity = (int)(Seconds * Fps);
    /// <summary>The widest a clip is, pixels: a wider glass is shrunk to this.</summary>
    public const int MaxWidth = 360;

    public Button? button;
    /// <summary>Shown round the button while a clip is being written.</summary>
    public ProgressRing? ring;
    /// <summary>Where clips go; the user's pictures folder when null.</summary>
    public string? folder;

    // The platform may hand frames over on a thread of its own: what they are kept in is changed under this lock.
    readonly object gate = new();
    bool closed;
    ClipRing? frames;
    /// <summary>Whole frames made when the kept frames are asked for (<see cref="KeptFrames"/>), reused when they are asked for again.</summary>
    byte[][]? whole;
    int width, height;
    // The width of the frames the columns below were worked out for.
    int columnsFor;
    int[] columnStart = [], columnEnd = [];
    float due;
    bool asking, writing;
    int total, written;
    Task? job;
    Exception? jobError;
    string jobFolder = "", jobFile = "";

    /// <summary>Whether frames are being kept now: while the game screen shows and no clip is being written.</summary>
    public bool Recording => isActiveAndEnabled && !writing;
    /// <summary>Whether a clip is being written.</summary>
    public bool Writing => writing;
    /// <summary>Frames kept, up to <see cref="Capacity"/>.</summary>
    public int FrameCount
    {
        get
        {
            lock (gate) return frames?.Count ?? 0;
        }
    }
    public int ClipWidth => width;
    public int ClipHeight => height;
    /// <summary>How much of the clip being written is done, 0 to 1.</summary>
    public float Progress => total > 0 ? Volatile.Read(ref written) / (float)total : 0f;
    /// <summary>The file the last clip was saved to.</summary>
    public string? LastSaved { get; private set; }

    bool Ru => LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian;

    protected override void Start()
    {
        button?.onClick.AddListener(Save);
        if (ring != null) ring.gameObject.SetActive(false);
    }

    protected override void OnDisable() => FrameTap.Of(Runtime).Cancel();

    // A clip still being written when the screen or the game closes is finished first, not left half a file.
    protected override void OnDestroy()
    {
        if (!WaitForWriting(TimeSpan.FromSeconds(10))) Log.Warning("A clip of the glass was still being written when the game screen closed.");
        // The ring's blocks are native memory, given back at once on a worker: a hundred or so chunks handed back to
        // the system would hold up the frame that leaves the screen by several milliseconds (once the gate is let
        // go, no frame can reach the ring any more).
        lock (gate)
        {
            closed = true;
            // A clip still being written after the wait makes its frames whole from the ring as it goes: the ring
            // is given back once it is done, so the clip is finished rather than lost.
            if (frames != null && job is { IsCompleted: false } running) running.ContinueWith(static (_, ring) => ((ClipRing)ring!).Dispose(), frames, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            else if (frames != null) ThreadPool.UnsafeQueueUserWorkItem(static ring => ring.Dispose(), frames, preferLocal: false);
            frames = null;
            whole = null;
        }
    }

    protected override void Update()
    {
        if (job is { IsCompleted: true }) Finish();
        if (ring != null)
        {
            if (ring.gameObject.activeSelf != writing) ring.gameObject.SetActive(writing);
            if (writing) ring.progress = Progress;
        }
        if (Input.GetKeyDown(Key.C)) Save();
        // Nothing is kept while a clip is written or a dialog holds the game (the permission's, an advert), nor
        // in a frame that leaves the screen: the ring goes with it, and a read-back would only hold that frame up.
        if (writing || asking || Input.Blocked || Runtime.Scenes.LoadPending) return;
        due -= Time.deltaTime;
        if (due > 0) return;
        // One frame every fifteenth of a second of play; a long frame does not make up for the ones it missed.
        due = MathF.Max(0f, due + 1f / Fps);
        var cam = Game.Instance?.drink?.cam ?? Camera.main;
        if (cam == null) return;
        var rect = cam.pixelRect;
        // The banner advert strip is no part of the glass.
        var bannerTop = AdNetwork.BannerTop(Runtime.Screen.Width, Runtime.Screen.Height);
        if (rect.y + rect.height > bannerTop) rect = rect with { height = MathF.Max(1, bannerTop - rect.y) };
        FrameTap.Of(Runtime).Request(rect, this);
    }

    /// <summary>Keeps one read-back frame in the ring, shrunk to the clip's size by averaging the pixels each clip pixel covers.</summary>
    public void TakeFrame(ReadOnlySpan<byte> rgba, int w, int h, int stride, bool bottomUp)
    {
        lock (gate) Keep(rgba, w, h, stride, bottomUp, red: 0);
    }

    /// <summary>The same from pixels in blue, green, red order, as the window keeps them.</summary>
    public void TakeBgraFrame(ReadOnlySpan<byte> bgra, int w, int h, int stride, bool bottomUp)
    {
        lock (gate) Keep(bgra, w, h, stride, bottomUp, red: 2);
    }

    // red: where a pixel's red byte is, 0 or 2 (blue is at the other).
    void Keep(ReadOnlySpan<byte> rgba, int w, int h, int stride, bool bottomUp, int red)
    {
        if (writing || closed) return;
        var scale = MathF.Min(1f, MaxWidth / (float)w);
        var cw = Math.Max(1, (int)MathF.Round(w * scale));
        var ch = Math.Max(1, (int)MathF.Round(h * scale));
        if (cw != width || ch != height || w != columnsFor || frames == null) Resize(cw, ch, w);
        if (rgba.Length < (h - 1) * stride + w * 4) throw new ArgumentException("a frame of " + w + " × " + h + " pixels, " + stride + " bytes a row, needs more than " + rgba.Length + " bytes", nameof(rgba));
        var shrink = new Shrink(rgba, h, stride, bottomUp, red, cw, ch, columnStart, columnEnd);
        frames!.Add(ref shrink);
    }

    /// <summary>A read-back frame shrunk into the ring a band of rows at a time, so no whole shrunk frame is kept anywhere.</summary>
    readonly ref struct Shrink(ReadOnlySpan<byte> rgba, int h, int stride, bool bottomUp, int red, int cw, int ch, int[] columnStart, int[] columnEnd) : ClipRing.IBands
    {
        readonly ReadOnlySpan<byte> rgba = rgba;

        public void Fill(int firstRow, int rows, Span<byte> into)
        {
            var o = 0;
            // Read without a bounds check per byte: the length is checked before, and every column range lies inside a row.
            ref var first = ref MemoryMarshal.GetReference(rgba);
            var blue = 2 - red;
            for (var dy = firstRow; dy < firstRow + rows; dy++)
            {
                // Every source pixel a clip pixel touches, whole or in part: no clip pixel stands on one column alone.
                var sy0 = dy * h / ch;
                var sy1 = Math.Max(sy0 + 1, ((dy + 1) * h + ch - 1) / ch);
                for (var dx = 0; dx < cw; dx++)
                {
                    int sx0 = columnStart[dx], sx1 = columnEnd[dx];
                    int r = 0, g = 0, b = 0;
                    for (var sy = sy0; sy < sy1; sy++)
                    {
                        ref var pixel = ref Unsafe.Add(ref first, (bottomUp ? h - 1 - sy : sy) * stride + sx0 * 4);
                        for (var sx = sx0; sx < sx1; sx++)
                        {
                            r += Unsafe.Add(ref pixel, red);
                            g += Unsafe.Add(ref pixel, 1);
                            b += Unsafe.Add(ref pixel, blue);
                            pixel = ref Unsafe.Add(ref pixel, 4);
                        }
                    }
                    var n = (sy1 - sy0) * (sx1 - sx0);
                    into[o] = (byte)(r / n);
                    into[o + 1] = (byte)(g / n);
                    into[o + 2] = (byte)(b / n);
                    o += 3;
                }
            }
        }
    }

    // A new size (the window changed): a ring of that size, the frames before it let go. A frame of another width
    // that shrinks to the same size still needs its own columns: the old ones would leave some of it out, or reach past it.
    void Resize(int cw, int ch, int sourceWidth)
    {
        columnsFor = sourceWidth;
        width = cw;
        height = ch;
        frames?.Dispose();
        frames = new ClipRing(Capacity, cw, ch);
        whole = null;
        columnStart = new int[cw];
        columnEnd = new int[cw];
        for (var i = 0; i < cw; i++)
        {
            columnStart[i] = i * sourceWidth / cw;
            columnEnd[i] = Math.Max(columnStart[i] + 1, ((i + 1) * sourceWidth + cw - 1) / cw);
        }
    }

    /// <summary>
    /// The kept frames, oldest first, as whole pictures: made from the ring into buffers kept until a clip is
    /// written (or the ring changes size), so asking again reuses them. A clip is written from the ring itself.
    /// </summary>
    public List<byte[]> KeptFrames()
    {
        lock (gate) return Whole();
    }

    List<byte[]> Whole()
    {
        var count = frames?.Count ?? 0;
        var list = new List<byte[]>(count);
        if (count == 0) return list;
        if (whole == null || whole[0].Length != width * height * 3)
        {
            whole = new byte[Capacity][];
            for (var i = 0; i < Capacity; i++) whole[i] = new byte[width * height * 3];
        }
        for (var i = 0; i < count; i++)
        {
            frames!.CopyFrame(i, whole[i]);
            list.Add(whole[i]);
        }
        return list;
    }

    /// <summary>Asks for the storage permission, then writes the clip on a worker.</summary>
    public void Save()
    {
        if (writing || asking) return;
        SoundController.Instance?.Play("click", false);
        if (FrameCount == 0 && FrameTap.Of(Runtime).Served == 0)
        {
            Runtime.Toasts.Show(Ru ? "Клип можно записать только в окне игры" : "Clips can only be recorded in the game's window", ToastLength.Long);
            return;
        }
        if (FrameCount == 0)
        {
            Runtime.Toasts.Show(Ru ? "Сохранять пока нечего: в клип попадают последние 4 секунды игры" : "Nothing to save yet: a clip holds the last 4 seconds of play", ToastLength.Long);
            return;
        }
        asking = true;
        Runtime.Permissions.Request(PermissionNames.WriteExternalStorage, granted =>
        {
            asking = false;
            if (granted)
            {
                Begin();
                return;
            }
            Runtime.Toasts.Show(Ru ? "Без доступа к памяти клип не сохранить" : "Saving a clip needs the storage permission", ToastLength.Long);
        });
    }

    void Begin()
    {
        if (IsDestroyed || FrameCount == 0) return;
        var dir = folder ?? PicturesFolder.Find();
        if (dir == null)
        {
            Failed("this system names no pictures folder", Ru ? "в системе нет папки для изображений" : "this system has no pictures folder");
            return;
        }
        int count, w, h;
        ClipRing ring;
        lock (gate)
        {
            ring = frames!;
            count = ring.Count;
            (w, h) = (width, height);
            writing = true;
        }
        total = count;
        Volatile.Write(ref written, 0);
        jobError = null;
        jobFolder = dir;
        jobFile = "";
        FrameTap.Of(Runtime).Cancel();
        job = Task.Run(() =>
        {
            string? part = null;
            try
            {
                Directory.CreateDirectory(dir);
                var name = PicturesFolder.NewName(dir, DateTime.Now, " clip") + ".png";
                var path = Path.Combine(dir, name);
                part = path + ".part";
                // Each frame is made whole from the ring only as it is written, into one buffer: not the clip's
                // forty-odd megabytes of whole frames at once, nor their unpacking on the game's thread.
                var buffer = new byte[w * h * 3];
                using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    ApngWriter.Write(file, count, f => Unpacked(ring, f, buffer), w, h, 1, Fps, n => Volatile.Write(ref written, n));
                    file.Flush(true);
                }
                File.Move(part, path, overwrite: false);
                part = null;
                jobFile = name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                jobError = e;
            }
            finally
            {
                if (part != null)
                {
                    try
                    {
                        File.Delete(part);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // Nothing more to do: the folder refused the clip and its remains alike.
                    }
                }
            }
        });
    }

    // Kept frame f made whole for the writer. Nothing is added while a clip is written, so the ring stays as it was
    // when the save began; if the screen closes meanwhile, the ring is given back only once the writer is done with it.
    byte[] Unpacked(ClipRing ring, int f, byte[] buffer)
    {
        lock (gate) ring.CopyFrame(f, buffer);
        return buffer;
    }

    /// <summary>Waits for a clip being written (tests and the end of a run); true when there was none or it finished.</summary>
    public bool WaitForWriting(TimeSpan limit)
    {
        var running = job;
        return running == null || ((IAsyncResult)running).AsyncWaitHandle.WaitOne(limit);
    }

    void Finish()
    {
        var finished = job!;
        job = null;
        // Recording starts afresh: the next clip is four seconds in one piece.
        lock (gate)
        {
            writing = false;
            frames?.Clear();
            whole = null;
        }
        due = 0;
        // What the game has to say is seen: the controls come back from the clean view.
        CleanView.Instance?.SetClean(false);
        if (finished.Exception?.InnerException is { } unexpected)
        {
            Log.Error("The clip of the glass could not be written: " + unexpected);
            Runtime.Toasts.Show(Ru ? "Не удалось сохранить клип" : "The clip could not be saved", ToastLength.Long);
            return;
        }
        if (jobError is { } e)
        {
            Failed(e.Message, GlassSnapshot.ReasonFor(e, jobFolder, Ru));
            return;
        }
        LastSaved = Path.Combine(jobFolder, jobFile);
        Log.Info("Clip of the glass saved to " + LastSaved);
        Runtime.Toasts.Show(SavedText(jobFolder, jobFile, Ru), ToastLength.Long);
    }

    /// <summary>What the toast says once a clip is saved: the folder and the file's name.</summary>
    public static string SavedText(string folder, string file, bool ru) => ru
        ? "Клип сохранён в папку " + folder + ": " + file
        : "Clip saved in " + folder + ": " + file;

    void Failed(string logged, string reason)
    {
        Log.Warning("The clip of the glass was not saved: " + logged);
        Runtime.Toasts.Show((Ru ? "Не удалось сохранить клип: " : "The clip could not be saved: ") + reason, ToastLength.Long);
    }
}
