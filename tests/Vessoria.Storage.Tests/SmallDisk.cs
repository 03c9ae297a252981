using System.Diagnostics;

namespace Vessoria.Storage.Tests;

/// <summary>
/// A tiny file system of its own (a 64 KB tmpfs) that a test can fill up or turn read-only; unmounted at the
/// end. <see cref="Mounted"/> is false where mounting is not allowed (not root, not Linux).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk()
    {
        Dir = Path.Combine(Path.GetTempPath(), "vessoria-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Mounted = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Dir);
    }

    public string Dir { get; }
    public bool Mounted { get; }

    /// <summary>Writes a filler file until the disk refuses more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
    }

    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Dir), "could not remount read-only");

    public static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (Mounted && !Run("umount", Dir)) Run("umount", "-l", Dir);
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
