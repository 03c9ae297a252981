using BenchmarkDotNet.Running;
using Vessoria.Bench;
using Vessoria.Desktop.Window;

// The benchmarks that draw need a window; without a display they are left out with a line saying so, and the
// rest run (a graphics call without a context would end the whole process).
var benchmarks = typeof(GameFrameBenchmark).Assembly.GetTypes().Where(t => t.IsPublic && !t.IsAbstract && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false))).ToList();
if (NoWindow() is { } reason)
{
    Console.WriteLine(nameof(CameraUploadBenchmark) + ": skipped, " + reason);
    benchmarks.Remove(typeof(CameraUploadBenchmark));
}
BenchmarkSwitcher.FromTypes([.. benchmarks]).Run(args);

// Why no window can open here, or null when one can.
static string? NoWindow()
{
    if (!OperatingSystem.IsLinux()) return null;
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (DISPLAY is not set; run under xvfb-run)";
    var problem = DisplayProbe.Problem();
    DisplayProbe.Release();
    return problem == null ? null : "no window: " + problem;
}
