using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Compiles, on background threads, the code a run is about to need: each run records which methods it
/// compiled into a profile file, and the next run compiles those ahead of their first call, so a screen's
/// first frame does not stop to compile its scene code (the reactive chains, a drink's first update).
/// The very first run, or the first after an update, has no profile of its own build yet: it starts from the
/// one shipped beside the program (the scripted tour of every screen, made by tools/make-jit-profile) when that
/// one was made from this very build. A build compiled ahead of time has nothing to compile and ignores this.
/// </summary>
public static class JitProfile
{
    /// <summary>The profile's file name inside its folder, and the shipped one's beside the program.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>The profile shipped with the game.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Starts recording into, and compiling ahead from, the profile in <paramref name="folder"/> (created if
    /// missing), which starts as the shipped one when it has none of this build; false, and the run simply
    /// compiles as it goes, when the folder cannot be written.
    /// </summary>
    public static bool Start(string folder) => Start(folder, Shipped);

    /// <inheritdoc cref="Start(string)"/>
    public static bool Start(string folder, string shipped)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // The runtime writes the profile quietly and gives up quietly: find out here whether it can.
            var probe = Path.Combine(folder, FileName + ".probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        if (RuntimeFeature.IsDynamicCodeCompiled) PlaceShipped(Path.Combine(folder, FileName), shipped, ModuleIds.OfThisProcess);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }

    /// <summary>What <see cref="PlaceShipped"/> did.</summary>
    public enum Placed
    {
        /// <summary>The folder's own profile was recorded by this build: it knows what this player does.</summary>
        KeptOwn,
        /// <summary>The shipped profile now stands in the folder.</summary>
        Shipped,
        /// <summary>Neither fits this build (the shipped one is from another build, or missing): the run records afresh.</summary>
        Neither,
    }

    /// <summary>
    /// Copies <paramref name="shipped"/> over <paramref name="profile"/> when the latter is missing or from
    /// another build and the shipped one is from this build. A profile whose modules differ from the ones this
    /// process loads is worse than none: the runtime stops playing it at the first module that differs.
    /// </summary>
    public static Placed PlaceShipped(string profile, string shipped, Func<string, Guid?> moduleId)
    {
        if (Mismatch(profile, moduleId) == null) return Placed.KeptOwn;
        if (Mismatch(shipped, moduleId) != null) return Placed.Neither;
        try
        {
            // Written beside and renamed, so a run that stops halfway never leaves half a profile.
            var part = profile + ".part";
            File.Copy(shipped, part, overwrite: true);
            File.Move(part, profile, overwrite: true);
            return Placed.Shipped;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Placed.Neither;
        }
    }

    /// <summary>
    /// Null when every module <paramref name="profile"/> names is the one <paramref name="moduleId"/> gives for
    /// that name (by module id: the same code, built the same way); otherwise what differs.
    /// </summary>
    public static string? Mismatch(string profile, Func<string, Guid?> moduleId)
    {
        List<(string Name, Guid Id)> modules;
        try
        {
            modules = ProfileModules.Read(profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return File.Exists(profile) ? "cannot be read: " + e.Message : "there is no profile";
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        foreach (var (name, id) in modules)
        {
            var actual = moduleId(name);
            if (actual == null) return name + " is not there";
            if (actual != id) return name + " is another build";
        }
        return null;
    }
}

/// <summary>
/// The modules a compile profile names, read from the runtime's file: a 64-byte header (its record id, the
/// format's version, 102, and the number of modules at byte 12), then one record per module, each opening with
/// a word whose top byte is 2 and whose low three bytes are the record's length; from its byte 16 the module's
/// 16-byte id, at 38 the length of its name, at 44 the name.
/// </summary>
static class ProfileModules
{
    const uint HeaderId = (1u << 24) | 64;
    const int FormatVersion = 102, ModuleRecord = 2, MaxModules = 1000;

    public static List<(string Name, Guid Id)> Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != HeaderId
            || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != FormatVersion)
            throw new InvalidDataException("not a compile profile of this runtime's format");
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
        if (count is < 0 or > MaxModules) throw new InvalidDataException("a damaged compile profile");
        var modules = new List<(string, Guid)>(count);
        var at = 64;
        while (modules.Count < count)
        {
            if (at + 44 > bytes.Length) throw new InvalidDataException("a damaged compile profile");
            var word = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
            var length = (int)(word & 0xFFFFFF);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 38));
            // The runtime writes every module before the first method; anything else first is not its file.
            if (word >> 24 != ModuleRecord || length < 44 + nameLength || at + length > bytes.Length)
                throw new InvalidDataException("a damaged compile profile");
            modules.Add((System.Text.Encoding.ASCII.GetString(bytes, at + 44, nameLength), new Guid(bytes.AsSpan(at + 16, 16))));
            at += length;
        }
        return modules;
    }
}

/// <summary>The module ids the runtime would load in this process, by simple name.</summary>
public static class ModuleIds
{
    /// <summary>
    /// An assembly already loaded answers for itself; any other is read from its file beside the program, or
    /// else in the runtime's folder, where the runtime would find it. Null when there is none.
    /// </summary>
    public static Guid? OfThisProcess(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic && assembly.GetName().Name == name) return assembly.ManifestModule.ModuleVersionId;
        }
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location);
        foreach (var folder in new[] { AppContext.BaseDirectory, runtime })
        {
            if (string.IsNullOrEmpty(folder)) continue;
            var file = Path.Combine(folder, name + ".dll");
            if (File.Exists(file)) return OfFile(file);
        }
        return null;
    }

    /// <summary>The module id of an assembly file; null when it is not one.</summary>
    public static Guid? OfFile(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return null;
            var metadata = pe.GetMetadataReader();
            return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
