namespace Vessoria.Services.Storage;

/// <summary>What a preferences file gave: the values that read, and what in it did not.</summary>
internal sealed class PreferencesReading
{
    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries left out, each as "key (why)".</summary>
    public List<string> Dropped { get; } = new();

    /// <summary>What is wrong with the file as a whole (it breaks off, has no values…); empty when nothing.</summary>
    public string Problem { get; set; } = "";

    /// <summary>Oddities that lose nothing (a byte order mark, a version written as 1.0).</summary>
    public List<string> Notes { get; } = new();

    /// <summary>True when every entry in the file was read.</summary>
    public bool Complete => Problem.Length == 0 && Dropped.Count == 0;
}
