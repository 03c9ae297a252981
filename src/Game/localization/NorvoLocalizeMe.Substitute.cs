namespace Norvo;

public sealed partial class NorvoLocalizeMe
{
    /// <summary>A placeholder in a template and what replaces it: a registered special's output, or a key's text.</summary>
    [Serializable]
    public sealed class Substitute
    {
        /// <summary>The placeholder to look for.</summary>
        public string code = "";
        /// <summary>A registered special's name, or else a dictionary key.</summary>
        public string result = "";

        /// <summary>Functions that give a placeholder's text, by name; empty until something registers one.</summary>
        public static readonly Dictionary<string, Func<string>> SpecialResults = new(StringComparer.Ordinal);

        /// <summary><paramref name="input"/> with every occurrence of the placeholder replaced; unchanged when the placeholder is blank.</summary>
        public string Apply(NorvoTextSource? textSource, string input)
        {
            if (string.IsNullOrWhiteSpace(code)) return input;
            string replacement;
            if (SpecialResults.TryGetValue(result ?? "", out var special)) replacement = special() ?? "";
            else replacement = (textSource != null ? textSource : NorvoLocalizationManager.Instance).GetLocalText(result ?? "");
            return input.Replace(code, replacement, StringComparison.Ordinal);
        }

        /// <summary>Registers, replaces or (with no function) removes the special named <paramref name="match"/>.</summary>
        public static void RegisterSpecial(string match, Func<string>? funcReplace)
        {
            if (funcReplace != null) SpecialResults[match] = funcReplace;
            else SpecialResults.Remove(match);
        }
    }
}
