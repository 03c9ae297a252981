using System.Text.Json;
using GlobalStatsLib;
using Vessoria.Gameplay;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;

namespace Vessoria;

/// <summary>Writes the game's state after every frame as one JSON object a line.</summary>
public sealed class TraceWriter : IDisposable
{
    readonly Stream stream;
    readonly Utf8JsonWriter json;
    static readonly byte[] NewLine = "\n"u8.ToArray();

    public TraceWriter(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        json = new Utf8JsonWriter(stream);
    }

    /// <summary>Extra fields a host adds to every frame (the window's real audio output, for one).</summary>
    public Action<Utf8JsonWriter>? Extra { get; set; }

    public void Write(int frame, GameRuntime runtime)
    {
        json.Reset(stream);
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteNumber("time", Math.Round(runtime.Time.timeAsDouble, 6));
        json.WriteString("scene", runtime.Scenes.ActiveScene.name);
        var drink = Component.FindFirstObjectByType<Drink>();
        if (drink != null && drink.points.Length == 4) WriteDrink(drink);
        json.WriteNumber("coins", GlobalStats.Scores);
        WritePlaying();
        var hint = GameUI.Instance?.shakeText;
        if (hint != null && hint.gameObject.activeInHierarchy) json.WriteString("hint", hint.text);
        else json.WriteNull("hint");
        WriteAds(runtime);
        json.WriteNumber("stack", GameUI.Instance?.ReturnList.Count ?? 0);
        json.WriteNumber("things", CountThings(runtime));
        json.WriteNumber("pool", Fruits.FreeCount);
        WriteButtons(runtime);
        Extra?.Invoke(json);
        json.WriteEndObject();
        json.Flush();
        stream.Write(NewLine);
    }

    void WriteDrink(Drink d)
    {
        json.WriteStartObject("drink");
        json.WriteNumber("level", Math.Round(d.relativeSpace, 5));
        json.WriteNumber("space", Math.Round(d.space, 5));
        json.WriteNumber("bandwidth", Math.Round(d.bandwidth, 5));
        json.WriteNumber("angle", Clean(Math.Round(Mathf.NormalizeAngle(d.transform.Rotation), 3)));
        json.WriteNumber("waterlineY", Math.Round(d.waterline.Position.Y, 5));
        json.WriteBoolean("filling", Drink.isFilling.Value);
        json.WriteBoolean("empty", d.isEmpty);
        json.WriteBoolean("shaked", d.isShaked);
        json.WriteStartArray("sounds");
        if (d.inAudioSource.isPlaying) json.WriteStringValue("in");
        if (d.outAudioSource.isPlaying) json.WriteStringValue("out");
        if (d.shakeAudioSource.isPlaying) json.WriteStringValue("shake");
        json.WriteEndArray();
        json.WriteEndObject();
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
        var n = 0;
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) n += CountIn(root);
        foreach (var root in runtime.Scenes.Kept.RootObjects) n += CountIn(root);
        return n;
    }

    static int CountIn(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroying) return 0;
        var n = go.GetComponent<Thing>() is { enabled: true } ? 1 : 0;
        foreach (var child in go.transform.Children) n += CountIn(child.gameObject);
        return n;
    }

    void WriteAds(GameRuntime runtime)
    {
        json.WriteStartObject("ads");
        json.WriteNumber("count", AdmobController.Instance?.LoadingsCount ?? 0);
        json.WriteBoolean("banner", runtime.Ads.BannerVisible);
        json.WriteBoolean("interstitial", runtime.Ads.Showing != null);
        json.WriteEndObject();
    }

    readonly List<(Button button, Rect fractionRect)> buttons = new();

    void WriteButtons(GameRuntime runtime)
    {
        json.WriteStartArray("buttons");
        buttons.Clear();
        UiSystem.Of(runtime).GetPressableButtons(buttons);
        foreach (var (button, r) in buttons)
        {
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
        json.Dispose();
        stream.Dispose();
    }
}
