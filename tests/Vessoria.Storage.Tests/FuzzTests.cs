/*
 * Saves one small store, notes where each entry ends, then loops: Mutate damages the bytes,
 * PreferencesStore.Open reads the result, and the asserts compare it with what lay before the
 * first change. One random generator with a fixed seed serves all rounds, so a failing file number
 * comes back only by replaying the rounds before it. The folder is emptied each round, so that a
 * copy set aside earlier is not counted in a later one.
 */
using System.Text;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services.Storage;

namespace Vessoria.Storage.Tests;

/// <summary>Thousands of damaged copies of a real store: none throws, hangs or loses what was readable.</summary>
public sealed class FuzzTests : IDisposable
{
    const int Files = 3000, Seed = 20240611;

    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    static readonly byte[][] Insertions =
    [
        [0xFF], [0xC3, 0x28], [0xEF, 0xBB, 0xBF], "\\ud800"u8.ToArray(), "\""u8.ToArray(), "}"u8.ToArray(), "{"u8.ToArray(),
        ","u8.ToArray(), "null"u8.ToArray(), "1e999"u8.ToArray(), "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[["u8.ToArray(), [0],
    ];

    [Fact(Timeout = 60_000)]
    public async Task Mutated_stores_never_throw_keep_the_entries_before_the_damage_and_keep_the_original()
    {
        // The timeout can act only once the method has handed control back to the runner; the loop
        // itself is synchronous and stops through the token check.
        await Task.Yield();
        var original = folder.Open();
        var expected = new (string Key, int Value)[] { ("Scores", 0), ("window_width", 540), ("music", 1), ("Drink_03", 1), ("permission.camera", 0), ("window_height", 960) };
        for (var i = 0; i < expected.Length; i++) original.SetInt(expected[i].Key, expected[i].Value);
        // Replaces the int 0 set in the loop above, so the file must hold only the string.
        original.SetString("Scores", "1234");
        original.SetFloat("volume", 0.75f);
        Assert.True(original.Flush());
        var clean = File.ReadAllBytes(folder.PrefsPath);
        var text = Encoding.UTF8.GetString(clean);
        // End is the index of the first closing brace after the quoted key. It is compared with
        // byte offsets, which works while the saved text is ASCII and no value contains a brace.
        var entryEnds = expected.Select(e => e.Key).Append("volume")
            .Select(k => (Key: k, End: text.IndexOf('}', text.IndexOf("\"" + k + "\"", StringComparison.Ordinal))))
            .ToArray();

        var rng = new Random(Seed);
        for (var n = 0; n < Files; n++)
        {
            TestContext.Current.CancellationToken.ThrowIfCancellationRequested();
            var (bytes, firstChange) = Mutate(clean, rng);
            foreach (var f in Directory.GetFiles(folder.Dir)) File.Delete(f);
            File.WriteAllBytes(folder.PrefsPath, bytes);

            PreferencesStore store;
            try
            {
                store = PreferencesStore.Open(folder.PrefsPath, new GameLog());
            }
            catch (Exception e)
            {
                Assert.Fail($"file {n} (changed from byte {firstChange}) threw: {e}");
                return;
            }

            foreach (var (key, end) in entryEnds)
            {
                // Equality is skipped too: the changed byte may be the closing brace itself.
                if (end >= firstChange) continue;
                Assert.True(store.HasKey(key), $"file {n}: \"{key}\" ended at byte {end}, before the damage at {firstChange}, and was lost");
            }
            if (store.HasKey("Scores") && firstChange > entryEnds[0].End) Assert.Equal("1234", store.GetString("Scores"));

            var asides = folder.AsideCopies();
            // With no copy aside, the file must not have been rewritten; otherwise the single copy
            // must hold the damaged bytes.
            if (asides.Length == 0)
                Assert.Equal(bytes, File.ReadAllBytes(folder.PrefsPath));
            else
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(asides)));
        }
    }

    static (byte[] Bytes, int FirstChange) Mutate(byte[] clean, Random rng)
    {
        var list = new List<byte>(clean);
        var at = rng.Next(clean.Length);
        switch (rng.Next(5))
        {
            case 0:
                list[at] = (byte)rng.Next(256);
                break;
            case 1:
                list.InsertRange(at, Insertions[rng.Next(Insertions.Length)]);
                break;
            case 2:
                // Capped at the end: two bytes before it, at most two are removed.
                list.RemoveRange(at, Math.Min(1 + rng.Next(8), clean.Length - at));
                break;
            case 3:
                list.RemoveRange(at, clean.Length - at);
                break;
            default:
                // Here the returned position is only a lower bound, since the three writes may all
                // land later.
                for (var k = 0; k < 3; k++) list[rng.Next(at, clean.Length)] = (byte)rng.Next(256);
                break;
        }
        return (list.ToArray(), at);
    }
}
