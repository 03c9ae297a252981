using Notices;

// Writes the game's third-party notices from its restore, or with --check says whether the checked-in file
// is still what the restore gives. Usage: dotnet run --project tools/Notices -- [--check]
// Restore the game first (dotnet restore src/Vessoria, or any build).
var check = args.Contains("--check");
try
{
    var repo = NoticesWriter.FindRepoRoot(AppContext.BaseDirectory) ?? NoticesWriter.FindRepoRoot(Directory.GetCurrentDirectory())
        ?? throw new NoticesException("the repository's root (a folder with Vessoria.slnx) was not found above this tool");
    var target = Path.Combine(repo, NoticesWriter.NoticesPath);
    var text = NoticesWriter.Generate(repo);
    if (check)
    {
        var current = File.Exists(target) ? File.ReadAllText(target) : "";
        if (current == text)
        {
            Console.WriteLine($"{NoticesWriter.NoticesPath} is current");
            return 0;
        }
        Console.Error.WriteLine($"{NoticesWriter.NoticesPath} is stale: run dotnet run --project tools/Notices");
        return 1;
    }
    File.WriteAllText(target, text);
    Console.WriteLine($"wrote {NoticesWriter.NoticesPath}");
    return 0;
}
catch (NoticesException e)
{
    Console.Error.WriteLine("notices: " + e.Message);
    return 1;
}
