using System.Text;
using System.Text.Json;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Services.Storage;

/// <summary>
/// Reads the preferences file: {"version":1,"values":{"key":{"type":"int"|"float"|"string","value":...}}}.
/// A float that is not finite is written as the string "NaN", "Infinity" or "-Infinity". Also ignores any
/// other top-level field, so a later build may add some without breaking this one.
/// </summary>
internal static class PreferencesFormat
{
    /// <summary>Most nesting a real file has is three levels; the rest is refused, not recursed into.</summary>
    const int MaxDepth = 16;

    static readonly JsonReaderOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Reads every entry that can be read. Never throws: a bad entry is left out and named, a file that breaks off
    /// keeps the entries before the break, and a file of another format version keeps nothing.
    /// </summary>
    public static PreferencesReading Read(ReadOnlySpan<byte> utf8)
    {
        var result = new PreferencesReading();
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
            result.Notes.Add("starts with a byte order mark");
        }
        var reader = new Utf8JsonReader(utf8, readerOptions);
        var sawValues = false;
        string? version = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.Problem = "is not a JSON object";
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isVersion = reader.ValueTextEquals("version"u8);
                var isValues = reader.ValueTextEquals("values"u8);
                reader.Read();
                if (isVersion && version == null)
                {
                    version = ReadVersion(ref reader, result);
                }
                else if (isValues && !sawValues && reader.TokenType == JsonTokenType.StartObject)
                {
                    sawValues = true;
                    ReadEntries(ref reader, result);
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            result.Problem = "is not valid JSON from byte " + reader.BytesConsumed + " (" + Messages.Clause(e.Message) + ")";
        }

        if (version is { Length: > 0 } && version != "1")
        {
            // Another build's format: nothing in it can be trusted to mean what this build would read.
            result.Values.Clear();
            result.Dropped.Clear();
            result.Problem = "has format version " + version + ", which this build cannot read";
            return result;
        }
        if (version == null && result.Problem.Length == 0) result.Problem = "has no format version";
        if (version == "" && result.Problem.Length == 0) result.Problem = "has an unreadable format version";
        if (!sawValues && result.Problem.Length == 0) result.Problem = "has no \"values\" object";
        return result;
    }

    /// <summary>"1" for the version this build reads (1.0 and 1e0 too), the number's text for another, "" when unreadable.</summary>
    static string ReadVersion(ref Utf8JsonReader reader, PreferencesReading result)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            reader.Skip();
            return "";
        }
        if (reader.TryGetInt32(out var whole) && whole == PreferencesStore.FormatVersion) return "1";
        if (reader.TryGetDouble(out var d) && d == PreferencesStore.FormatVersion)
        {
            result.Notes.Add("writes its version as " + Encoding.UTF8.GetString(reader.ValueSpan));
            return "1";
        }
        return Encoding.UTF8.GetString(reader.ValueSpan);
    }

    static void ReadEntries(ref Utf8JsonReader reader, PreferencesReading result)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = null;
            try
            {
                key = reader.GetString();
            }
            catch (InvalidOperationException)
            {
            }
            reader.Read();
            using var doc = JsonDocument.ParseValue(ref reader);
            if (key == null)
            {
                result.Dropped.Add("a key that is not valid text");
                continue;
            }
            if (result.Values.ContainsKey(key))
            {
                result.Dropped.Add(Quote(key) + " (a second time)");
                continue;
            }
            bool ok;
            try
            {
                ok = TryReadValue(doc.RootElement, out var value);
                if (ok) result.Values[key] = value;
            }
            catch (InvalidOperationException)
            {
                ok = false;
            }
            if (!ok) result.Dropped.Add(Quote(key) + " (unreadable value)");
        }
    }

    /// <summary>A key as it appears in a log line: quoted, its control characters shown as '?', at most 80 characters.</summary>
    static string Quote(string key) => "\"" + Messages.Printable(key, 80) + "\"";

    static bool TryReadValue(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var raw))
            return false;

        if (type.ValueEquals("int"))
        {
            if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt32(out var i)) return false;
            value = PreferenceValue.FromInt(i);
            return true;
        }
        if (type.ValueEquals("float"))
        {
            float f;
            if (raw.ValueKind == JsonValueKind.Number)
            {
                if (!raw.TryGetSingle(out f)) return false;
            }
            else if (raw.ValueKind == JsonValueKind.String)
            {
                if (raw.ValueEquals("NaN")) f = float.NaN;
                else if (raw.ValueEquals("Infinity")) f = float.PositiveInfinity;
                else if (raw.ValueEquals("-Infinity")) f = float.NegativeInfinity;
                else return false;
            }
            else return false;
            value = PreferenceValue.FromFloat(f);
            return true;
        }
        if (type.ValueEquals("string"))
        {
            if (raw.ValueKind != JsonValueKind.String) return false;
            value = PreferenceValue.FromString(raw.GetString()!);
            return true;
        }
        return false;
    }
}
