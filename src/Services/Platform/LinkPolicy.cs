using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>
/// Which addresses the game hands to other applications: web pages over https and store pages (market:),
/// with nothing in them that a handler could read as a second argument or a control sequence.
/// </summary>
public static class LinkPolicy
{
    /// <summary>Schemes that may be opened, lower case.</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = ["https", "market"];
    /// <summary>Longest address accepted, characters.</summary>
    public const int MaxLength = 2048;

    /// <summary>Null when <paramref name="address"/> may be opened, otherwise the reason it may not.</summary>
    public static string? Refusal(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "The link is empty.";
        if (address.Length > MaxLength) return "The link is too long to open.";
        foreach (var ch in address)
        {
            if (char.IsControl(ch)) return "The link contains a control character and was not opened.";
            if (char.IsWhiteSpace(ch)) return "The link contains a space and was not opened.";
        }
        var colon = address.IndexOf(':');
        if (colon <= 0) return "The link has no scheme (such as https:) and was not opened.";
        var scheme = address[..colon];
        foreach (var ch in scheme)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not ('+' or '-' or '.')) return "The link has no scheme (such as https:) and was not opened.";
        }
        var allowed = false;
        foreach (var s in AllowedSchemes) allowed |= string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase);
        if (!allowed) return "Links of the kind \"" + scheme.ToLowerInvariant() + ":\" are not opened; only https and market links are.";
        if (!Uri.TryCreate(address, UriKind.Absolute, out _)) return "The link is not a valid address.";
        if (scheme.Equals("https", StringComparison.OrdinalIgnoreCase) && !address[(colon + 1)..].StartsWith("//", StringComparison.Ordinal))
        {
            return "The link is not a valid web address.";
        }
        return null;
    }
}
