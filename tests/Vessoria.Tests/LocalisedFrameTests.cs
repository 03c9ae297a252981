/*
 * Checks that localised labels allocate nothing extra per frame once shown, and that the shake
 * hint appears in the chosen language. Allocated builds a scene of labels in a bare GameRuntime,
 * lets it settle and counts the bytes of the frames after; the first test compares that with an
 * empty scene. The second test plays the game through RunGame's command line and reads the hint
 * from the trace.
 */
using System.Numerics;
using Norvo;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class LocalisedFrameTests
{
    /// <summary>Bytes a bare runtime's frames allocate with <paramref name="keys"/> shown as localised labels, over 120 frames once shown.</summary>
    static (long Bytes, List<RichText> Labels) Allocated(string[] keys)
    {
        using var runtime = new GameRuntime(randomSeed: 1);
        runtime.Resources.Root = ContentPack.AssetsFolder;
        runtime.Platform.Language = "ru";
        var labels = new List<RichText>();
        runtime.Scenes.Register("labels", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < keys.Length; i++)
            {
                var go = new GameObject("Label" + i);
                go.transform.SetParent(canvas.transform, false);
                go.AddComponent<RectTransform>().SetAnchored(new Vector2(0.5f, 1f), new Vector2(900, 160), new Vector2(0, -100 - 170 * i));
                var label = go.AddComponent<RichText>();
                label.fontSize = 44;
                labels.Add(label);
                go.AddComponent<NorvoLocalizeMe>().code = keys[i];
            }
        });
        runtime.LoadFirstScene("labels");
        var list = new DrawList();
        // The lambda captures local variables and so costs an allocation on each call. Both runs
        // pay it, which is why the result is compared with an empty screen's and not with zero.
        void Frame() => runtime.Step(1 / 60.0, () => runtime.Renderer.Build(list));
        // These five frames take in the first layout of the labels, which must not count.
        for (var i = 0; i < 5; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before, labels);
    }

    [Fact]
    public void A_frame_of_a_screen_with_ten_localised_labels_allocates_nothing_more_than_an_empty_one_once_shown()
    {
        string[] keys = ["play", "more_games", "licence", "tagline", "select_title", "drink_00", "drink_03", "offer_question", "shake_hint", "main_text"];
        var (empty, _) = Allocated([]);
        var (shown, labels) = Allocated(keys);
        Assert.All(labels, l => Assert.NotEqual("", l.text));
        // One layout over all 125 frames shows that unchanged text is not laid out again.
        Assert.All(labels, l => Assert.Equal(1, l.LayoutCount));
        Assert.Equal(empty, shown);
    }

    [Theory]
    [InlineData("de", "Schütteln!")]
    [InlineData("pt", "Agite!")]
    [InlineData("ru", "Потряси!")]
    [InlineData("en", "Shake!")]
    public void The_shake_hint_reads_the_players_language_from_the_frame_it_first_shows(string language, string word)
    {
        using var run = new RunGame();
        var script = run.Script("120 tilt 150", "300 tilt 0");
        Assert.Equal(0, run.Run("--headless", "--frames", "330", "--dt", "0.0166667", "--scene", "Game", "--drink", "0", "--lang", language,
            "--input", script, "--trace", run.TracePath));
        // Frames without a hint have no string there and are dropped, leaving those that show one.
        var hints = run.Trace().Where(f => f.GetProperty("hint").ValueKind == System.Text.Json.JsonValueKind.String)
            .Select(f => (Frame: f.GetProperty("frame").GetInt32(), Text: f.GetProperty("hint").GetString())).ToList();
        // Without this, a run that showed no hint would pass the check below.
        Assert.NotEmpty(hints);
        Assert.All(hints, h => Assert.True(h.Text == word, "frame " + h.Frame + " shows '" + h.Text + "'"));
    }
}
