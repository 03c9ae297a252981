using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Notices;

/// <summary>Something the notices cannot be written without: named for the person running the tool.</summary>
public sealed class NoticesException(string message) : Exception(message);

/// <summary>One package of the game's restore, as its nuspec describes it.</summary>
public sealed record PackageNotice(string Id, string Version, string? Licence, string? LicenceFile, string? Copyright, string? Authors, string? ProjectUrl);

/// <summary>
/// Writes THIRD-PARTY-NOTICES.txt: every package in the game's restore (the whole closure, from
/// obj/project.assets.json) with its version, copyright and licence, the native code and runtime the
/// packages carry, the assets, and then each licence's full text once. The shape is plain text with a few
/// fixed markers the Licence screen reads: "== " starts a section, "--- " a licence text.
/// </summary>
public static class NoticesWriter
{
    /// <summary>Where the notices live in the repository (the game's project copies them into its output).</summary>
    public const string NoticesPath = "src/Vessoria/THIRD-PARTY-NOTICES.txt";
    const string AssetsPath = "src/Vessoria/obj/project.assets.json";
    const string FontLicencePath = "src/Content/Assets/Fonts/LICENSE-DejaVu.txt";

    /// <summary>
    /// What a package's own metadata does not say, checked by hand against the version named: a new version
    /// stops the tool until someone looks again, rather than carrying a stale claim into the notices.
    /// </summary>
    static readonly Dictionary<string, (string Version, string[] Lines)> Findings = new(StringComparer.OrdinalIgnoreCase)
    {
        ["StbImageWriteSharp"] = ("1.16.7",
        [
            "Note: the package names no licence and carries no licence file (it holds the library alone). It describes itself as a C# port of stb_image_write.h, whose author offers it in the public domain (the Unlicense) or under the MIT licence; both texts are below.",
        ]),
    };

    /// <summary>Native code inside a package, listed after the packages.</summary>
    static readonly Dictionary<string, (string Version, string[] Lines)> Inside = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = ("7.0.2",
        [
            "raylib 5.5 (the native library libraylib inside Raylib-cs)",
            "Licence: Zlib",
            "Copyright: Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)",
            "Note: raylib builds in GLFW (zlib), miniaudio (public domain or MIT No Attribution) and the stb libraries (public domain or MIT).",
        ]),
    };

    /// <summary>The repository's root at or above <paramref name="from"/>: the folder holding Vessoria.slnx.</summary>
    public static string? FindRepoRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vessoria.slnx"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>The notices for the repository at <paramref name="repo"/>, from its current restore.</summary>
    public static string Generate(string repo)
    {
        var assets = Path.Combine(repo, AssetsPath);
        if (!File.Exists(assets)) throw new NoticesException($"{AssetsPath} is missing: restore the game first (dotnet restore src/Vessoria)");
        var (packages, folder) = ReadRestore(assets);
        var fontLicence = Path.Combine(repo, FontLicencePath);
        if (!File.Exists(fontLicence)) throw new NoticesException($"{FontLicencePath} is missing");
        return Write(packages.Select(p => ReadNuspec(folder, p.Id, p.Version)).ToList(), File.ReadAllText(fontLicence));
    }

    /// <summary>The packages of a restore (every target's closure, by id and version) and the folder they were restored into.</summary>
    public static (List<(string Id, string Version)> Packages, string Folder) ReadRestore(string assetsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsJson));
        var root = doc.RootElement;
        var folder = root.TryGetProperty("packageFolders", out var folders)
            ? folders.EnumerateObject().Select(f => f.Name).FirstOrDefault()
            : null;
        if (folder == null) throw new NoticesException($"{assetsJson} names no package folder");
        var packages = new List<(string, string)>();
        foreach (var library in root.GetProperty("libraries").EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            var slash = library.Name.IndexOf('/');
            packages.Add((library.Name[..slash], library.Name[(slash + 1)..]));
        }
        packages.Sort((a, b) => string.Compare(a.Item1, b.Item1, StringComparison.OrdinalIgnoreCase));
        return (packages, folder);
    }

    /// <summary>What the nuspec of <paramref name="id"/> <paramref name="version"/> in <paramref name="folder"/> says about its licence.</summary>
    public static PackageNotice ReadNuspec(string folder, string id, string version)
    {
        var dir = Path.Combine(folder, id.ToLowerInvariant(), version.ToLowerInvariant());
        var nuspec = Path.Combine(dir, id.ToLowerInvariant() + ".nuspec");
        if (!File.Exists(nuspec)) throw new NoticesException($"no nuspec for {id} {version} at {nuspec}: restore the game first");
        var metadata = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata")
            ?? throw new NoticesException($"{nuspec} has no metadata");
        string? Value(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string? expression = null, licenceFile = null;
        if (licence != null && (string?)licence.Attribute("type") == "file")
        {
            var path = Path.Combine(dir, licence.Value.Trim());
            if (!File.Exists(path)) throw new NoticesException($"{id} {version} names the licence file {licence.Value.Trim()}, which is not in {dir}");
            licenceFile = File.ReadAllText(path).Trim();
        }
        else if (licence != null)
            expression = licence.Value.Trim();
        return new PackageNotice(id, version, expression, licenceFile, Value("copyright"), Value("authors"), Value("projectUrl"));
    }

    /// <summary>The notices for <paramref name="packages"/> and the fonts' licence <paramref name="fontLicence"/>.</summary>
    public static string Write(IReadOnlyList<PackageNotice> packages, string fontLicence)
    {
        var texts = new List<string>();
        var sb = new StringBuilder();
        sb.Append("Vessoria: third-party notices\n\n");
        sb.Append("Vessoria is under the MIT licence (LICENSE). It is built on the packages and carries the code and assets listed here, each under its own licence; the licence texts follow the list. This file is written by tools/Notices from the packages the game restores.\n\n");
        sb.Append("== Packages\n\n");
        foreach (var p in packages)
        {
            sb.Append(p.Id).Append(' ').Append(p.Version).Append('\n');
            if (p.LicenceFile != null)
                sb.Append("Licence: the package's own licence file, below\n");
            else if (p.Licence != null)
            {
                sb.Append("Licence: ").Append(p.Licence).Append('\n');
                foreach (var spdx in LicenceIds(p.Licence))
                {
                    if (!texts.Contains(spdx)) texts.Add(spdx);
                }
            }
            else
                sb.Append("Licence: none named by the package\n");
            sb.Append("Copyright: ").Append(p.Copyright ?? (p.Authors != null ? "not stated; authors " + p.Authors : "not stated")).Append('\n');
            if (p.ProjectUrl != null) sb.Append("Project: ").Append(p.ProjectUrl).Append('\n');
            if (Findings.TryGetValue(p.Id, out var finding))
            {
                RequireVersion(p, finding.Version);
                foreach (var line in finding.Lines) sb.Append(line).Append('\n');
                if (p.Licence == null)
                {
                    foreach (var spdx in new[] { "Unlicense", "MIT" })
                    {
                        if (!texts.Contains(spdx)) texts.Add(spdx);
                    }
                }
            }
            else if (p.Licence == null && p.LicenceFile == null)
                throw new NoticesException($"{p.Id} {p.Version} names no licence: look at its contents and say what was found in the tool's findings");
            sb.Append('\n');
        }

        sb.Append("== Native code and runtime\n\n");
        foreach (var p in packages)
        {
            if (!Inside.TryGetValue(p.Id, out var inside)) continue;
            RequireVersion(p, inside.Version);
            foreach (var line in inside.Lines) sb.Append(line).Append('\n');
            sb.Append('\n');
            if (!texts.Contains("Zlib")) texts.Add("Zlib");
        }
        sb.Append(".NET runtime (carried by the self-contained builds)\n");
        sb.Append("Licence: MIT\n");
        sb.Append("Copyright: Copyright (c) .NET Foundation and Contributors\n");
        sb.Append("Note: the runtime's own third-party notices are in DOTNET-THIRD-PARTY-NOTICES.txt beside this file in those builds.\n\n");
        if (!texts.Contains("MIT")) texts.Add("MIT");

        sb.Append("== Assets\n\n");
        sb.Append("DejaVu Sans and DejaVu Sans Bold (Assets/Fonts)\n");
        sb.Append("Licence: Bitstream Vera Fonts licence; the DejaVu changes are in the public domain\n");
        sb.Append("Copyright: Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved. Bitstream Vera is a trademark of Bitstream, Inc.\n\n");
        sb.Append("Pictures, sounds, music and the icon (Assets/Sprites, Drinks, Sounds, Icon)\n");
        sb.Append("Licence: MIT, as the game\n");
        sb.Append("Copyright: the game's own, drawn and synthesised for it by its tools (tools/ArtMaker, tools/SoundMaker)\n\n");

        sb.Append("== Licence texts\n\n");
        foreach (var p in packages)
        {
            if (p.LicenceFile == null) continue;
            sb.Append("--- ").Append(p.Id).Append(' ').Append(p.Version).Append(" (its licence file)\n\n");
            sb.Append(Normalise(p.LicenceFile)).Append("\n\n");
        }
        foreach (var spdx in texts)
        {
            sb.Append("--- ").Append(spdx).Append("\n\n");
            sb.Append(StandardText(spdx)).Append("\n\n");
        }
        sb.Append("--- DejaVu fonts\n\n");
        sb.Append(Normalise(fontLicence)).Append('\n');
        return sb.ToString();
    }

    static void RequireVersion(PackageNotice p, string checkedVersion)
    {
        if (!string.Equals(p.Version, checkedVersion, StringComparison.OrdinalIgnoreCase))
            throw new NoticesException($"{p.Id} is now {p.Version}; what the notices say about it was checked for {checkedVersion}: look at the new package and update the tool");
    }

    /// <summary>The licence ids in an SPDX expression ("Unlicense OR MIT", "(MIT AND Zlib)", "Apache-2.0 WITH LLVM-exception").</summary>
    public static IEnumerable<string> LicenceIds(string expression)
    {
        var tokens = expression.Replace("(", " ").Replace(")", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < tokens.Length; i++)
        {
            var t = tokens[i];
            if (t is "OR" or "AND") continue;
            if (t == "WITH")
            {
                i++;
                continue;
            }
            yield return t.TrimEnd('+');
        }
    }

    /// <summary>The standard text of the licence <paramref name="spdx"/>, kept in the tool.</summary>
    public static string StandardText(string spdx)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(spdx + ".txt")
            ?? throw new NoticesException($"no standard text for the licence {spdx}: add tools/Notices/Texts/{spdx}.txt");
        using var reader = new StreamReader(stream);
        return Normalise(reader.ReadToEnd());
    }

    static string Normalise(string text) => text.Replace("\r\n", "\n").Trim();
}
