/*
 * Tags each preference with its kind; a factory fills just the matching field, so readers check
 * the kind first.
 */
using Vessoria.Engine.UI;



namespace Vessoria.Services.Storage;

/// <summary>
/// Int is zero, so a newly added slot looks like a stored 0; SetInt therefore also tests existed.
/// </summary>
internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored preference: its type and the value of that type.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    PreferenceValue(PreferenceKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    /// <summary>
    /// Does not check the text; SetString rejects null and lone surrogates beforehand.
    /// </summary>
    public static PreferenceValue FromString(string value) => new(PreferenceKind.String, 0, 0f, value);
}
