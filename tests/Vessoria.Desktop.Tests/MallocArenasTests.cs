using System.Runtime.InteropServices;
using Vessoria.Desktop.SystemServices;

namespace Vessoria.Desktop.Tests;

public class MallocArenasTests
{
    [Fact]
    public void The_gnu_c_library_is_bounded_and_names_its_version()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && !File.Exists("/lib/ld-musl-x86_64.so.1"), "not a GNU C library system");
        var version = MallocArenas.Bound();
        Assert.NotNull(version);
        Assert.Matches(@"^\d+\.\d+", version);
    }

    [Fact]
    public void A_missing_c_library_is_no_failure()
    {
        Assert.Null(MallocArenas.Bound("libvessoria-no-such-library.so"));
    }

    // Stand-ins for a C library's calls: what mallopt was asked, and what it answers.
    static int answer;
    static readonly List<(int, int)> settings = [];
    static readonly nint Version = Marshal.StringToCoTaskMemUTF8("2.99");

    [UnmanagedCallersOnly]
    static nint FakeVersion() => Version;

    [UnmanagedCallersOnly]
    static int FakeMallopt(int parameter, int value)
    {
        settings.Add((parameter, value));
        return answer;
    }

    /// <summary>
    /// Without the GNU C library's own version call (musl's case and the others') mallopt is never called: there
    /// it means something else or nothing. A mallopt that refuses is no bound either.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, "2.99")]
    [InlineData(false, true, 1, null)]
    [InlineData(true, false, 1, null)]
    [InlineData(true, true, 0, null)]
    public unsafe void Only_the_gnu_c_library_is_asked(bool hasVersion, bool hasMallopt, int malloptAnswer, string? expected)
    {
        settings.Clear();
        answer = malloptAnswer;
        var calls = new Dictionary<string, nint>();
        if (hasVersion) calls["gnu_get_libc_version"] = (nint)(delegate* unmanaged<nint>)&FakeVersion;
        if (hasMallopt) calls["mallopt"] = (nint)(delegate* unmanaged<int, int, int>)&FakeMallopt;
        Assert.Equal(expected, MallocArenas.Bound(name => calls.GetValueOrDefault(name)));
        // The arenas first (a refusal there ends it), then the size from which blocks are mapped on their own.
        (int, int)[] wanted = !hasVersion || !hasMallopt ? [] : malloptAnswer == 1 ? [(-8, MallocArenas.Arenas), (-3, MallocArenas.MapFrom)] : [(-8, MallocArenas.Arenas)];
        Assert.Equal(wanted, settings);
    }
}
