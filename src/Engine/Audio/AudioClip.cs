namespace Vessoria.Engine.Audio;

/// <summary>A sound: its name (file name without extension), length, and where its samples are.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? path = null)
    {
        this.name = name;
        this.length = length;
        Path = path;
    }

    public string name { get; }
    /// <summary>Length in seconds.</summary>
    public float length { get; }
    /// <summary>Absolute path of the sound file, or null for a clip with no samples.</summary>
    public string? Path { get; }
    public int Channels { get; init; } = 1;
    public int SampleRate { get; init; } = 44100;
    public bool IsMissing { get; init; }

    public override string ToString() => name;
}
