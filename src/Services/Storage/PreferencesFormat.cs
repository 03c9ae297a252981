using System.Text.Json;
using Vessoria.Engine.UI;

namespace Vessoria.Services.Storage;

/// <summary>
/// Reads the preferences file: {"version":1,"values":{"key":{"type":"int"|"float"|"string","value":...}}}.
/// A float that is not finite is written as the string "NaN", "Infinity" or "-Infinity".
/// </summary>
internal static class PreferencesFormat
{
    static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>Parses the whole file; on any fault gives no values and a short description of the fault.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(utf8, documentOptions);
            problem = Read(doc.RootElement, values);
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON: " + e.Message;
        }
        catch (ArgumentException e)
        {
            problem = "is not valid text: " + e.Message;
        }

        if (problem.Length == 0) return true;
        values.Clear();
        return false;
    }

    static string Read(JsonElement root, Dictionary<string, PreferenceValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return "has no format version";
        if (!version.TryGetInt32(out var v) || v != PreferencesStore.FormatVersion)
            return $"has format version {version.GetRawText()}, which this build cannot read";
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            return "has no \"values\" object";

        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
                return $"has an unreadable value for key \"{entry.Name}\"";
            values[entry.Name] = value;
        }
        return "";
    }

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
