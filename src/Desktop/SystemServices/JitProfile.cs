using System.Runtime;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Compiles, on background threads, the code a run is about to need: each run records which methods it
/// compiled into a profile file, and the next run compiles those ahead of their first call, so a screen's
/// first frame does not stop to compile its scene code (the reactive chains, a drink's first update).
/// A build compiled ahead of time has nothing to compile and ignores this.
/// </summary>
public static class JitProfile
{
    /// <summary>The profile's file name inside its folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts recording into, and compiling ahead from, the profile in <paramref name="folder"/> (created if
    /// missing); false, and the run simply compiles as it goes, when the folder cannot be written.
    /// </summary>
    public static bool Start(string folder)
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
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
