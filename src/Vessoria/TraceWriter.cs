using System.Buffers;
using System.Text.Json;
using GlobalStatsLib;
using R3;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria;

/// <summary>
/// Writes the game's state after every frame as one JSON object a line; the first also names the random seed.
/// A line is written into a buffer kept for the whole run and handed to the file in one write, and the names it
/// holds are made once, so tracing a frame allocates nothing.
/// </summary>
public sealed class TraceWriter : IFrameTrace, IDisposable
{
    readonly Stream stream;
    readonly ArrayBufferWriter<byte> line = new(16 * 1024);
    readonly Utf8JsonWriter json;
    readonly IDisposable dropSignal;
    readonly List<(string Name, double X, double Y)> drops = new();
    bool wroteFirst, disposed;
    static readonly byte[] NewLine = "\n"u8.ToArray();

    public TraceWriter(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        json = new Utf8JsonWriter(line);
        dropSignal = popFruitHanddler.drop.Subscribe(_ => NoteDrop());
    }

    /// <summary>The object just dropped is the newest on the HUD's stack: where it was placed tells runs apart.</summary>
    void NoteDrop()
    {
        var stack = GameUI.Instance?.ReturnList;
        if (stack == null || stack.Count == 0) return;
        var thing = stack[^1];
        drops.Add((thing.name, Math.Round(thing.transform.Position.X, 4), Math.Round(thing.transform.Position.Y, 4)));
    }

    /// <summary>Extra fields a host adds to every frame (the window's real audio output, for one).</summary>
    public Action<Utf8JsonWriter>? Extra { get; set; }

    /// <summary>Why the trace stopped being written (a full disk, say); null while it is whole.</summary>
    public string? Problem { get; private set; }

    public void Write(int frame, GameRuntime runtime)
    {
        if (Problem != null) return;
        try
        {
            WriteFrame(frame, runtime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = Messages.Clause(e.Message);
        }
    }

    void WriteFrame(int frame, GameRuntime runtime)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        if (!wroteFirst)
        {
            // The first line carries the seed, so the run can be replayed with --seed.
            json.WriteNumber("seed", runtime.Seed);
            wroteFirst = true;
        }
        json.WriteNumber("time", Math.Round(runtime.Time.timeAsDouble, 6));
        // Wall time, so it differs between runs of the same script; compare traces without it.
        json.WriteNumber("frameMs", Math.Round(runtime.FrameMilliseconds, 3));
        json.WriteString("scene", runtime.Scenes.ActiveScene.name);
        // The device's turn as the game reads it, clockwise degrees.
        var g = runtime.Input.acceleration;
        json.WriteNumber("tilt", Clean(Math.Round(Math.Atan2(g.X, -g.Y) * 180 / Math.PI, 3)));
        var drink = Component.FindFirstObjectByType<Drink>();
        if (drink != null && drink.points.Length == 4) WriteDrink(drink, runtime);
        json.WriteNumber("coins", GlobalStats.Scores);
        WriteUnsaved(runtime);
        WritePlaying();
        var hint = GameUI.Instance?.shakeText;
        if (hint != null && hint.gameObject.activeInHierarchy) json.WriteString("hint", hint.text);
        else json.WriteNull("hint");
        WriteAds(runtime);
        json.WriteStartObject("ui");
        json.WriteBoolean("clean", CleanView.Instance is { IsDestroyed: false, Applied: true });
        json.WriteEndObject();
        json.WriteNumber("stack", GameUI.Instance?.ReturnList.Count ?? 0);
        WriteDrops();
        json.WriteNumber("things", CountThings(runtime));
        json.WriteNumber("pool", Fruits.FreeCount);
        WriteButtons(runtime);
        WriteFocus(runtime);
        WriteSwipe();
        WriteOverlays(runtime);
        WriteUnlocked(runtime);
        Extra?.Invoke(json);
        json.WriteEndObject();
        json.Flush();
        line.Write(NewLine);
        stream.Write(line.WrittenSpan);
    }

    void WriteDrink(Drink d, GameRuntime runtime)
    {
        json.WriteStartObject("drink");
        json.WriteNumber("level", Math.Round(d.relativeSpace, 5));
        json.WriteNumber("space", Math.Round(d.space, 5));
        json.WriteNumber("bandwidth", Math.Round(d.bandwidth, 5));
        json.WriteNumber("angle", Clean(Math.Round(Mathf.NormalizeAngle(d.transform.Rotation), 3)));
        json.WriteNumber("waterlineY", Math.Round(d.waterline.Position.Y, 5));
        // The lowest point of the surface the player sees, a share of the window's height from its top.
        var height = runtime.Screen.Height;
        if (d.SurfaceLowestOnScreen(out var surface) && height > 0) json.WriteNumber("surfaceY", Math.Round(surface / height, 4));
        else json.WriteNull("surfaceY");
        json.WriteBoolean("filling", Drink.isFilling.Value);
        json.WriteBoolean("empty", d.isEmpty);
        json.WriteBoolean("shaked", d.isShaked);
        json.WriteBoolean("sipping", d.sipping);
        json.WriteStartArray("sounds");
        if (d.inAudioSource.isPlaying) json.WriteStringValue("in");
        if (d.outAudioSource.isPlaying) json.WriteStringValue("out");
        if (d.shakeAudioSource.isPlaying) json.WriteStringValue("shake");
        json.WriteEndArray();
        json.WriteEndObject();
    }

    void WriteDrops()
    {
        json.WriteStartArray("drops");
        for (var i = 0; i < drops.Count; i++)
        {
            var (name, x, y) = drops[i];
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteNumber("x", x);
            json.WriteNumber("y", y);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        drops.Clear();
    }

    void WritePlaying()
    {
        json.WriteStartArray("playing");
        var sounds = SoundController.Instance;
        if (sounds != null)
        {
            foreach (var s in sounds.src)
            {
                if (s.isPlaying && s.clip != null) json.WriteStringValue(s.clip.name);
            }
        }
        json.WriteEndArray();
    }

    /// <summary>Active objects that carry a worth, in every loaded scene.</summary>
    static int CountThings(GameRuntime runtime)
    {
        return CountIn(runtime.Scenes.ActiveScene.RootObjects) + CountIn(runtime.Scenes.Kept.RootObjects);
    }

    // By index: a read-only list's enumerator would be boxed, an allocation per object and frame.
    static int CountIn(IReadOnlyList<GameObject> roots)
    {
        var n = 0;
        for (var i = 0; i < roots.Count; i++) n += CountIn(roots[i]);
        return n;
    }

    static int CountIn(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroying) return 0;
        var n = go.GetComponent<Thing>() is { enabled: true } ? 1 : 0;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) n += CountIn(children[i].gameObject);
        return n;
    }

    void WriteAds(GameRuntime runtime)
    {
        json.WriteStartObject("ads");
        json.WriteNumber("count", AdmobController.Instance?.LoadingsCount ?? 0);
        json.WriteBoolean("banner", runtime.Ads.BannerVisible);
        json.WriteBoolean("interstitial", runtime.Ads.Showing != null);
        json.WriteBoolean("video", runtime.Ads.Rewarded.IsShowing);
        json.WriteEndObject();
    }

    /// <summary>The swipe recognised this frame and the drag's speed.</summary>
    /// <summary>The control the keys or the pad would press: a dialog's or an advert's button over the UI's; null while the pointer leads.</summary>
    static string? FocusName(GameRuntime runtime)
    {
        if (runtime.Services.Get<AlertDialogs>() is { FocusedButton: { } answer }) return answer == DialogButton.Negative ? "DialogNegative" : "DialogPositive";
        if (runtime.Services.Get<Services.Ads.AdNetwork>() is { } ads)
        {
            if (ads.CloseFocused) return "AdClose";
            if (ads.Rewarded.SkipFocused) return "VideoSkip";
        }
        return UiSystem.Of(runtime).FocusedButton?.gameObject.name;
    }

    void WriteFocus(GameRuntime runtime)
    {
        var name = FocusName(runtime);
        if (name == null) json.WriteNull("focus");
        else json.WriteString("focus", name);
    }

    static readonly string[] SwipeNames = Enum.GetNames<Swipe>();

    void WriteSwipe()
    {
        json.WriteStartObject("swipe");
        var direction = (int)SwipeManager.swipeDirection;
        json.WriteString("direction", direction >= 0 && direction < SwipeNames.Length ? SwipeNames[direction] : SwipeManager.swipeDirection.ToString());
        json.WriteNumber("speed", Math.Round(SwipeManager.swipeSpeed, 4));
        json.WriteEndObject();
    }

    /// <summary>What keeps the latest save from the disk ("diskFull", "readOnly", …), and whether the badge that says so shows; null while saves succeed.</summary>
    void WriteUnsaved(GameRuntime runtime)
    {
        var name = runtime.Prefs.Trouble switch
        {
            SaveTrouble.None => null,
            SaveTrouble.HeldElsewhere => "heldElsewhere",
            SaveTrouble.DiskFull => "diskFull",
            SaveTrouble.ReadOnly => "readOnly",
            SaveTrouble.NotAllowed => "notAllowed",
            SaveTrouble.InTheWay => "inTheWay",
            _ => "failed",
        };
        if (name == null) json.WriteNull("unsaved");
        else json.WriteString("unsaved", name);
        var badge = Component.FindFirstObjectByType<UnsavedBadge>();
        json.WriteBoolean("unsavedBadge", badge != null && badge.Alpha > 0);
    }

    /// <summary>The toast and the dialog on screen, if any.</summary>
    void WriteOverlays(GameRuntime runtime)
    {
        if (runtime.Services.Get<IToasts>() is ToastOverlay { CurrentText: { } toast }) json.WriteString("toast", toast);
        else json.WriteNull("toast");
        if (runtime.Services.Get<AlertDialogs>()?.Showing is { } dialog)
        {
            json.WriteStartObject("dialog");
            json.WriteString("title", dialog.Title);
            json.WriteString("message", dialog.Message);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("dialog");
        }
    }

    static readonly string[] DrinkButtons = Enumerable.Range(0, DrinkCatalogue.Count).Select(SelectScene.ButtonName).ToArray();

    /// <summary>The drinks open to the player: those that start unlocked, and those a video unlocked.</summary>
    void WriteUnlocked(GameRuntime runtime)
    {
        json.WriteStartArray("unlocked");
        for (var i = 0; i < DrinkCatalogue.Count; i++)
        {
            if (!SelectScene.LockedByDesign(i) || runtime.Prefs.GetInt(DrinkButtons[i], 0) == Item.Unlocked) json.WriteNumberValue(i);
        }
        json.WriteEndArray();
    }

    readonly List<(Button button, Rect fractionRect)> buttons = new();

    void WriteButtons(GameRuntime runtime)
    {
        json.WriteStartArray("buttons");
        buttons.Clear();
        UiSystem.Of(runtime).GetPressableButtons(buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            var (button, r) = buttons[i];
            json.WriteStartObject();
            json.WriteString("name", button.gameObject.name);
            json.WriteStartArray("rect");
            json.WriteNumberValue(Math.Round(r.x, 4));
            json.WriteNumberValue(Math.Round(r.y, 4));
            json.WriteNumberValue(Math.Round(r.width, 4));
            json.WriteNumberValue(Math.Round(r.height, 4));
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    // −0 reads as a glitch in a trace; it is plain 0.
    static double Clean(double v) => v == 0 ? 0 : v;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        dropSignal.Dispose();
        try
        {
            json.Dispose();
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last buffered lines could not be written: the trace is not whole.
            Problem ??= Messages.Clause(e.Message);
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // Already reported through Problem; the handle is closed either way.
            }
        }
    }
}
