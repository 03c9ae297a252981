/*
 * Kills a separate writer process again and again and checks that the preferences file is whole
 * after each kill. `StartWriter` launches the program on the test's own folder, and the program
 * reports "saving" once its first save is complete. The test waits a random moment, kills it, then
 * reads the file both as plain JSON and through the store. The file carries over from run to run,
 * so the counter has to keep rising. At the end the test also demands that enough kills happened
 * and that some fell within a save.
 */
using System.Diagnostics;
using System.Text.Json;
using Vessoria.Engine.UI;

namespace Vessoria.Storage.Tests;

public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// About a million characters make a save slow enough for a random kill to land inside it.
    /// </summary>
    const int PayloadChars = 1 << 20;
    const int Runs = 30;
    /// <summary>
    /// The time is checked between runs, so the loop ends after 30 runs or at the first check past
    /// 20 seconds. Fewer than 10 runs fail the test.
    /// </summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(20);

    readonly PrefsFolder folder = new();
    readonly ITestOutputHelper output;

    public CrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Killing_a_saving_process_at_any_moment_leaves_a_whole_snapshot()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // The seed goes to the output so that the same delays can be used again after a failure.
        output.WriteLine($"seed {seed}");
        var clock = Stopwatch.StartNew();
        int runs = 0, killedMidSave = 0, lastCounter = 0;

        while (runs < Runs && clock.Elapsed < Budget)
        {
            using (var child = StartWriter())
            {
                // Reading starts at once, so a full error pipe cannot stall the writer. The text
                // is awaited only after the writer has exited, since the stream stays open until
                // then.
                var stderr = child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
                var first = await child.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken)
                    .AsTask().WaitAsync(TimeSpan.FromSeconds(15), TestContext.Current.CancellationToken);
                Assert.True(first == "saving", $"writer did not start: {first} {(child.HasExited ? await stderr : "")}");

                await Task.Delay(random.Next(0, 120), TestContext.Current.CancellationToken);
                if (child.HasExited) Assert.Fail("writer stopped on its own: " + await stderr);
                child.Kill();
                await child.WaitForExitAsync(TestContext.Current.CancellationToken);
            }
            runs++;
            // A temporary file left behind shows that the kill came before the save was finished.
            if (File.Exists(folder.TempPath)) killedMidSave++;

            using (var doc = JsonDocument.Parse(File.ReadAllBytes(folder.PrefsPath)))
                Assert.Equal(2, doc.RootElement.GetProperty("values").EnumerateObject().Count());

            var store = folder.Open();
            Assert.Empty(folder.Warnings);
            var counter = store.GetInt(CrashPayload.CounterKey);
            // The writer continues from the stored counter and saves at least once before it says
            // "saving". If the last run ended at 57, this one must find 58 or more.
            Assert.True(counter > lastCounter, $"run {runs}: counter {counter} after {lastCounter}");
            Assert.True(CrashPayload.For(counter, PayloadChars) == store.GetString(CrashPayload.PayloadKey),
                $"run {runs}: the text does not belong to counter {counter}");
            lastCounter = counter;
        }

        output.WriteLine($"{runs} kills in {clock.Elapsed.TotalSeconds:F1} s, {killedMidSave} during a save, last counter {lastCounter}");
        Assert.True(runs >= 10, $"only {runs} runs fit in the time budget");
        Assert.True(killedMidSave > 0, "no kill landed while a save was in progress, so the crash window was not exercised");
    }

    Process StartWriter()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vessoria.Storage.CrashWriter.dll");
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Vessoria.Storage.CrashWriter.exe" : "Vessoria.Storage.CrashWriter");
        // Prefers the native launcher beside the tests and otherwise runs the DLL through `dotnet
        // exec`. The path and the size are added afterwards, so they follow the DLL's name and
        // reach the writer as its two arguments.
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { "exec", dll } };
        info.ArgumentList.Add(folder.PrefsPath);
        info.ArgumentList.Add(PayloadChars.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the crash writer");
    }
}
