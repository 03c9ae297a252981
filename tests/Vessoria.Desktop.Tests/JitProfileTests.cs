/*
 * Checks how JitProfile chooses the startup profile a run begins from, and how ModuleIds finds the
 * module ids that choice rests on. Profiles are built byte by byte in memory, written to a
 * temporary folder, and matched against a lookup that plays the part of the running process. A
 * profile fits only when each module it names has the id the lookup gives. The last test compares
 * ids read from real assemblies with those the runtime reports.
 */
using System.Buffers.Binary;
using System.Text;
using Vessoria.Desktop.SystemServices;

namespace Vessoria.Desktop.Tests;

public sealed class JitProfileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vessoria-jit-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_run_compiling_as_it_goes()
    {
        // A file where the folder should be: the profile cannot go there, and the run must still start.
        var blocker = Path.Combine(dir, "blocker");
        // No folder can be made below a file or in its place, so both calls must return false
        // rather than throw.
        File.WriteAllText(blocker, "");
        Assert.False(JitProfile.Start(Path.Combine(blocker, "cache")));
        Assert.False(JitProfile.Start(blocker));
    }

    static readonly Guid Game = new("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0"), Library = new("11111111-2222-3333-4444-555555555555");
    static readonly Guid OtherBuild = new("99999999-8888-7777-6666-555555555555");

    /// <summary>A profile as the runtime writes it: the header, a record per module, then one method record.</summary>
    static byte[] Profile(params (string Name, Guid Id)[] modules)
    {
        var file = new List<byte>();
        var header = new byte[64];
        // A record opens with its kind in the top byte and its length in bytes in the lower 24
        // bits: kind 1 for the header, 2 for a module.
        BinaryPrimitives.WriteUInt32LittleEndian(header, (1u << 24) | 64);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 102);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), modules.Length);
        file.AddRange(header);
        foreach (var (name, id) in modules)
        {
            var assembly = name + ", Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
            // Rounds up to a multiple of 4 after the 44 fixed bytes, both names and one spare
            // byte. For "Lib" the full name has 58 characters: 44 + 3 + 58 + 1 = 106, which
            // becomes 108.
            var length = (44 + name.Length + assembly.Length + 1 + 3) / 4 * 4;
            var record = new byte[length];
            BinaryPrimitives.WriteUInt32LittleEndian(record, (2u << 24) | (uint)length);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(6), 9);
            id.TryWriteBytes(record.AsSpan(16));
            // The two names follow each other from byte 44 with nothing between them, so these
            // lengths are what tells them apart.
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(38), (ushort)name.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(40), (ushort)assembly.Length);
            Encoding.ASCII.GetBytes(name + assembly).CopyTo(record, 44);
            file.AddRange(record);
        }
        file.AddRange(new byte[] { 0, 0, 0, 4, 8, 0, 0, 0 });
        return [.. file];
    }

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the ids: above
    /// them it would be built from empty Guids.
    /// </summary>
    static readonly byte[] ThisBuild = Profile(("Vessoria", Game), ("Lib", Library));
    static readonly byte[] EarlierBuild = Profile(("Vessoria", OtherBuild), ("Lib", Library));

    /// <summary>
    /// Stands for the modules of the running process; null means no such module is there.
    /// </summary>
    static Guid? Loaded(string name) => name switch { "Vessoria" => Game, "Lib" => Library, _ => null };

    /// <summary>
    /// An own profile that fits wins even when the shipped one fits too, so recorded methods are
    /// kept. Otherwise a fitting shipped profile replaces it, and when neither fits the own file is
    /// left as it was, or absent.
    /// </summary>
    public static TheoryData<string, string, JitProfile.Placed, string> Cases => new()
    {
        // own profile, shipped profile, what is done, which profile the run starts from
        { "this", "this", JitProfile.Placed.KeptOwn, "this" },
        { "recorded", "this", JitProfile.Placed.KeptOwn, "recorded" },
        { "none", "this", JitProfile.Placed.Shipped, "this" },
        { "earlier", "this", JitProfile.Placed.Shipped, "this" },
        { "damaged", "this", JitProfile.Placed.Shipped, "this" },
        { "not a profile", "this", JitProfile.Placed.Shipped, "this" },
        { "earlier", "earlier", JitProfile.Placed.Neither, "earlier" },
        { "none", "none", JitProfile.Placed.Neither, "none" },
        { "none", "missing module", JitProfile.Placed.Neither, "none" },
        { "earlier", "damaged", JitProfile.Placed.Neither, "earlier" },
    };

    /// <summary>
    /// Null, as for "none", means the file does not exist. The "damaged" one ends at byte 100,
    /// after the 64-byte header but inside the 116-byte record of the first module.
    /// </summary>
    static byte[]? Contents(string which) => which switch
    {
        "this" => ThisBuild,
        // What a player's own runs recorded for this build: other methods, the same modules.
        "recorded" => [.. ThisBuild, 0, 0, 0, 4, 8, 0, 0, 0],
        "earlier" => EarlierBuild,
        "damaged" => ThisBuild[..100],
        "not a profile" => Encoding.ASCII.GetBytes("#!/bin/sh\necho this is not a profile at all, but long enough to have a header\n"),
        "missing module" => Profile(("Vessoria", Game), ("Gone", Library)),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_run_starts_from_its_own_profile_of_this_build_else_the_shipped_one_when_that_fits(string own, string shipped, JitProfile.Placed done, string startsFrom)
    {
        var ownPath = Path.Combine(dir, "startup.jitprofile");
        var shippedPath = Path.Combine(dir, "shipped.jitprofile");
        if (Contents(own) is { } ownBytes) File.WriteAllBytes(ownPath, ownBytes);
        if (Contents(shipped) is { } shippedBytes) File.WriteAllBytes(shippedPath, shippedBytes);

        // Only the shipped profile may be copied; the own path is what the run then starts from,
        // so its bytes are compared below.
        Assert.Equal(done, JitProfile.PlaceShipped(ownPath, shippedPath, Loaded));

        if (Contents(startsFrom) is { } expected) Assert.Equal(expected, File.ReadAllBytes(ownPath));
        else Assert.False(File.Exists(ownPath));
        // No half-made copy may stay behind, whichever way the choice went.
        Assert.Empty(Directory.GetFiles(dir, "*.copying"));
    }

    [Fact]
    public void A_mismatch_names_the_module_that_differs()
    {
        var path = Path.Combine(dir, "p.jitprofile");
        File.WriteAllBytes(path, EarlierBuild);
        // The two builds share the id of "Lib", so only "Vessoria" can be named.
        Assert.Equal("Vessoria is another build", JitProfile.Mismatch(path, Loaded));
        File.WriteAllBytes(path, Profile(("Lib", Library), ("Gone", Game)));
        // "Lib" comes first and matches, so the check has to go on to the second module to find
        // this.
        Assert.Equal("Gone is not there", JitProfile.Mismatch(path, Loaded));
        // The same file fits once the lookup knows "Gone", and null is the answer for a fit.
        Assert.Null(JitProfile.Mismatch(path, name => name == "Gone" ? Game : Loaded(name)));
    }

    [Fact]
    public void A_module_id_read_from_its_file_is_the_one_the_runtime_loaded()
    {
        // Plain ones beside the tests, and the runtime's own, precompiled (the core library among them).
        foreach (var assembly in new[] { typeof(JitProfile).Assembly, typeof(Raylib_cs.Raylib).Assembly, typeof(System.Text.Json.JsonSerializer).Assembly, typeof(object).Assembly })
        {
            // Reflection gives the expected id for both ways of asking: reading the file on disk,
            // and looking the module up by its simple name in this process.
            Assert.Equal(assembly.ManifestModule.ModuleVersionId, ModuleIds.OfFile(assembly.Location));
            Assert.Equal(assembly.ManifestModule.ModuleVersionId, ModuleIds.OfThisProcess(assembly.GetName().Name!));
        }
        var notAnAssembly = Path.Combine(dir, "x.dll");
        File.WriteAllText(notAnAssembly, "not a program");
        Assert.Null(ModuleIds.OfFile(notAnAssembly));
        // An assembly cut short (a copy that broke off) is none either, rather than an error.
        var cut = Path.Combine(dir, "cut.dll");
        // The cuts fall at different depths, so reading breaks off at different points, and each
        // must end in null instead of an exception.
        foreach (var length in new[] { 100, 3000, 9000 })
        {
            File.WriteAllBytes(cut, File.ReadAllBytes(typeof(JitProfile).Assembly.Location)[..length]);
            Assert.Null(ModuleIds.OfFile(cut));
        }
        Assert.Null(ModuleIds.OfThisProcess("No.Such.Module"));
    }
}
