using System.Text.Json;
using Vessoria.Engine;
using Vessoria.Gameplay;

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

    // −0 reads as a glitch in a trace; it is plain 0.
    static double Clean(double v) => v == 0 ? 0 : v;

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}
