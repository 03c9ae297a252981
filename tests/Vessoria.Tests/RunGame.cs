using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>Runs the game in this process as the command line would, capturing its output and trace.</summary>
internal sealed class RunGame : IDisposable
{
    /// <param name="fromStartScreen">Runs that name no scene begin on the start screen, as after consent on an earlier start.</param>
    public RunGame(bool fromStartScreen = true)
    {
        FromStartScreen = fromStartScreen;
        Dir = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }
    public bool FromStartScreen { get; }
    public string TracePath => Path.Combine(Dir, "trace.jsonl");
    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    public string Script(params string[] lines)
    {
        var path = Path.Combine(Dir, "input.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    public int Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var scene = FromStartScreen && !args.Contains("--scene") ? new[] { "--scene", "Start" } : [];
        var all = args.Concat(scene).Concat(new[] { "--data-dir", Path.Combine(Dir, "data") }).ToArray();
        var code = Program.Run(all, o, e);
        Stdout = o.ToString();
        Stderr = e.ToString();
        return code;
    }

    public List<JsonElement> Trace() => File.ReadAllLines(TracePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
