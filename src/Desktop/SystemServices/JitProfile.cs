using System.Buffers.Binary;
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
        if (!RuntimeFeature.IsDynamicCodeCompiled) return true;
        // Choosing the profile reads some thirty files and compiles its own code: on a worker, so the boot goes on
        // meanwhile (what it compiles in those few milliseconds is what the player would not have had ready yet).
        Task.Run(() =>
        {
            PlaceShipped(Path.Combine(folder, FileName), shipped, ModuleIds.OfThisProcess);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        });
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
            var copying = profile + ".copying";
            File.Copy(shipped, copying, overwrite: true);
            File.Move(copying, profile, overwrite: true);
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
    /// The id of the assembly file beside the program, or else in the runtime's folder, where the runtime would
    /// find it (the game loads nothing from anywhere else). Null when there is none.
    /// </summary>
    public static Guid? OfThisProcess(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        if (File.Exists(file)) return OfFile(file);
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location);
        file = Path.Combine(runtime ?? "", name + ".dll");
        return !string.IsNullOrEmpty(runtime) && File.Exists(file) ? OfFile(file) : null;
    }

    /// <summary>
    /// The module id of an assembly file (plain or precompiled), read from the few bytes that lead to it: the
    /// PE headers, the CLI header, the metadata's stream headers, the module table's one row and the GUID heap.
    /// Each start looks at some thirty files, so nothing else of them is read. Null when it is not an assembly.
    /// </summary>
    public static Guid? OfFile(string file)
    {
        try
        {
            using var handle = File.OpenHandle(file);
            var headers = new byte[4096];
            var read = RandomAccess.Read(handle, headers, 0);
            var span = headers.AsSpan(0, read);
            var pe = I32(span, 0x3C);
            if (pe < 0 || pe + 24 > read || I32(span, pe) != 0x4550) return null;
            var sections = U16(span, pe + 6);
            var optional = pe + 24;
            var directories = U16(span, optional) == 0x20B ? optional + 112 : optional + 96;
            var cli = Offset(span, optional + U16(span, pe + 20), sections, I32(span, directories + 14 * 8));
            if (cli < 0) return null;
            var cor = Read(handle, cli, 16);
            var root = Offset(span, optional + U16(span, pe + 20), sections, I32(cor, 8));
            if (root < 0) return null;
            var metadata = Read(handle, root, 1024);
            if (I32(metadata, 0) != 0x424A5342) return null;
            var at = 16 + I32(metadata, 12);
            var streams = U16(metadata, at + 2);
            at += 4;
            int tables = -1, guids = -1;
            for (var i = 0; i < streams && at + 8 < metadata.Length; i++)
            {
                var start = I32(metadata, at);
                var nameEnd = Array.IndexOf(metadata, (byte)0, at + 8);
                if (nameEnd < 0) return null;
                var streamName = System.Text.Encoding.ASCII.GetString(metadata, at + 8, nameEnd - at - 8);
                if (streamName is "#~" or "#-") tables = start;
                else if (streamName == "#GUID") guids = start;
                at = (nameEnd + 4) & ~3;
            }
            if (tables < 0 || guids < 0) return null;
            var table = Read(handle, root + tables, 24 + 64 * 4 + 16);
            var heapSizes = table[6];
            var present = System.Numerics.BitOperations.PopCount(BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(8)));
            // The module table comes first: a generation, the name's string index, then the id's GUID index.
            var row = 24 + 4 * present + 2 + ((heapSizes & 1) != 0 ? 4 : 2);
            var index = (heapSizes & 2) != 0 ? I32(table, row) : U16(table, row);
            if (index < 1) return null;
            return new Guid(Read(handle, root + guids + (index - 1) * 16, 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    static int I32(ReadOnlySpan<byte> b, int at) => at >= 0 && at + 4 <= b.Length ? BinaryPrimitives.ReadInt32LittleEndian(b[at..]) : -1;

    static int U16(ReadOnlySpan<byte> b, int at) => at >= 0 && at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16LittleEndian(b[at..]) : -1;

    /// <summary>The file offset of a virtual address, from the section that holds it; -1 when none does.</summary>
    static int Offset(ReadOnlySpan<byte> headers, int table, int count, int rva)
    {
        if (rva <= 0) return -1;
        for (var i = 0; i < count; i++)
        {
            var section = table + 40 * i;
            int size = I32(headers, section + 8), address = I32(headers, section + 12), raw = I32(headers, section + 16), pointer = I32(headers, section + 20);
            if (pointer < 0) return -1;
            if (rva >= address && rva < address + Math.Max(size, raw)) return rva - address + pointer;
        }
        return -1;
    }

    static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long at, int length)
    {
        var bytes = new byte[length];
        var read = RandomAccess.Read(handle, bytes, at);
        if (read < length) Array.Resize(ref bytes, read);
        if (read < 16) throw new IOException("the file ends early");
        return bytes;
    }
}
