using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>Runs the game in this process as the command line would, capturing its output and trace.</summary>
internal sealed class RunGame : IDisposable
{
    public RunGame()
    {
        Dir = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }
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
        var all = args.Concat(new[] { "--data-dir", Path.Combine(Dir, "data") }).ToArray();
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
