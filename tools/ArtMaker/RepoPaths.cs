/*
 * Finds the repository root by climbing parent folders, first from the working directory and then
 * from the program's own folder.
 */
namespace ArtMaker;

internal static class RepoPaths
{
    /// <summary>Walks up from the working directory to the folder holding .git.</summary>
    public static string FindRepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var dir = new DirectoryInfo(start);
            while (dir is not null)
            {
                // In a linked worktree or a submodule .git is a file, not a folder, so both forms
                // count.
                if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
                    return dir.FullName;
                dir = dir.Parent;
            }
        }
        throw new InvalidOperationException("Run the art maker from inside the repository (no .git folder found above the working directory).");
    }
}
