/*
 * Checks the static helpers of SFun against results worked out by hand: colour text, hierarchy
 * look-ups and sizes, sprite textures, terrain weights, PNG saving and the internet check. The
 * helpers are called directly on objects built in the test; only the hierarchy test loads a scene,
 * through a GameHarness. The saving tests share Picture as their input and work in a temporary
 * folder that a finally block deletes. The internet tests go through Probe, which steps the
 * returned routine itself because no engine loop runs there.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that touch the game's
/// static state do not overlap with the other classes under this name.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SFunTests
{
    /// <summary>
    /// Alpha has no place in the text: the 7, 4 and 255 in the fourth column leave no trace. Small
    /// values keep their leading zero, so 1, 2, 3 gives 010203.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, 7, "FF8000")]
    [InlineData(1, 2, 3, 4, "010203")]
    [InlineData(0, 0, 0, 255, "000000")]
    public void A_colour_is_written_as_six_upper_case_digits(byte r, byte g, byte b, byte a, string hex) =>
        Assert.Equal(hex, SFun.ColorToHex(new Color32(r, g, b, a)));

    /// <summary>
    /// The text is read as four pairs and whatever follows the eighth character is ignored. In the
    /// last row the pairs are " F", "0A", "0B" and "0C", so a space before a single digit is
    /// tolerated and gives 15.
    /// </summary>
    [Theory]
    [InlineData("FF8000FF", 255, 128, 0, 255)]
    [InlineData("ff8000ff", 255, 128, 0, 255)]
    [InlineData("FF8000FF and more", 255, 128, 0, 255)]
    [InlineData("000000FF", 0, 0, 0, 255)]
    [InlineData(" F0A0B0C", 15, 10, 11, 12)]
    public void Eight_digits_are_read_as_a_colour(string hex, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), SFun.HexToColor(hex));

    /// <summary>
    /// Six digits are refused because the alpha pair is required, so the output of ColorToHex
    /// cannot be passed straight back in. Too short a text must also give FormatException, not an
    /// index error.
    /// </summary>
    [Theory]
    [InlineData("000000")]
    [InlineData("GG0000FF")]
    [InlineData("")]
    public void Too_few_digits_or_a_pair_that_is_not_hexadecimal_is_refused(string hex) =>
        Assert.Throws<FormatException>(() => SFun.HexToColor(hex));

    [Fact]
    public void Hierarchy_look_ups_moves_and_anchor_sizes()
    {
        using var game = new GameHarness();
        GameObject root = null!, a = null!, hidden = null!, leaf = null!, panel = null!, inner = null!;
        game.Scene("s", () =>
        {
            root = new GameObject("root");
            a = new GameObject("a");
            a.transform.SetParent(root.transform);
            hidden = new GameObject("hidden");
            hidden.transform.SetParent(a.transform);
            hidden.SetActive(false);
            leaf = new GameObject("leaf");
            leaf.transform.SetParent(hidden.transform);
            var b = new GameObject("b");
            b.transform.SetParent(root.transform);
            // A second "a", one level deeper, makes the name ambiguous: the look-up below must
            // return the one directly under root.
            new GameObject("a").transform.SetParent(b.transform);
            panel = new GameObject("panel");
            var prt = panel.AddComponent<RectTransform>();
            (prt.anchorMin, prt.anchorMax) = (new Vector2(0.1f, 0.2f), new Vector2(0.6f, 0.7f));
            // The inner panel is not parented to the outer one, and its sizeDelta of 999 must not
            // show up in the result: only the anchors count.
            inner = new GameObject("inner");
            var irt = inner.AddComponent<RectTransform>();
            (irt.anchorMin, irt.anchorMax, irt.sizeDelta) = (new Vector2(0, 0), new Vector2(0.5f, 0.25f), new Vector2(999, 999));
        });
        game.Runtime.Screen.Width = 1000;
        game.Runtime.Screen.Height = 2000;
        game.Load("s");

        Assert.Same(root, SFun.getChildSceneObject(root, "root"));
        Assert.Same(a, SFun.getChildSceneObject(root, "a"));
        // Inactive objects are found too, while the next check shows that the name is matched
        // case-sensitively.
        Assert.Same(hidden, SFun.getChildSceneObject(root, "hidden"));
        Assert.Null(SFun.getChildSceneObject(root, "Hidden"));
        // Levels count from the direct parent as 0: leaf gives hidden at 0 and a at 1. Going past
        // the top of the tree gives null.
        Assert.Same(a, SFun.getParentSceneObject(leaf, 1));
        Assert.Same(hidden, SFun.getParentSceneObject(leaf, 0));
        Assert.Null(SFun.getParentSceneObject(leaf, 5));

        SFun.moveInHierarchy(1, a);
        Assert.Equal(["b", "a"], root.transform.Children.Select(c => c.gameObject.name));
        SFun.moveInHierarchy(-1, a);
        Assert.Equal(0, a.transform.GetSiblingIndex());

        // The anchors span half of each side of the 1000 by 2000 screen, giving 500 by 1000. The
        // inner one spans 0.5 and 0.25 of that, giving 250 by 250.
        Assert.Equal(new Vector2(500, 1000), SFun.getSizeSceneObject(panel));
        Assert.Equal(new Vector2(250, 250), SFun.getSizeSceneObjectChild(panel, inner));
    }

    [Fact]
    public void A_sprite_as_wide_as_its_texture_shares_it_and_a_narrower_one_gets_its_own_block()
    {
        var sheet = new Texture2D("sheet", 4, 2);
        var rgba = new byte[4 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)i;
        sheet.SetPixels(rgba, 4, 2);
        // Only the width decides: this sprite covers one of the two rows, yet the whole texture is
        // returned instead of a copy.
        Assert.Same(sheet, SFun.textureFromSprite(new Sprite(sheet, rect: new Rect(0, 0, 4, 1))));

        var block = SFun.textureFromSprite(new Sprite(sheet, rect: new Rect(1, 1, 2.7f, 1)))!;
        Assert.NotSame(sheet, block);
        Assert.Equal((2, 1), (block.width, block.height));
        // The width 2.7 is cut to 2 pixels. Row 1 starts at byte 16 and x = 1 adds 4, so the block
        // is the eight bytes from 20 to 27.
        Assert.Equal(rgba[20..28], block.ReadPixels());
    }

    [Fact]
    public void Ground_layers_move_and_paint()
    {
        var ground = new TerrainData(2, 3);
        var map = new float[2, 2, 3];
        map[0, 0, 0] = 0.7f;
        map[0, 0, 1] = 0.2f;
        map[1, 1, 0] = 0.1f;
        map[1, 1, 1] = 0.4f;
        map[1, 1, 2] = 0.5f;
        ground.SetAlphamaps(0, 0, map);
        // The target layer keeps the larger of the two weights, not their sum: 0.7 and 0.2 give
        // 0.7, 0.1 and 0.4 give 0.4. The source layer drops to 0 and the third is untouched.
        SFun.UpdateTerrainTexture(ground, 0, 1);
        var after = ground.GetAlphamaps(0, 0, 2, 2);
        Assert.Equal((0f, 0.7f), (after[0, 0, 0], after[0, 0, 1]));
        Assert.Equal((0f, 0.4f, 0.5f), (after[1, 1, 0], after[1, 1, 1], after[1, 1, 2]));
        // Moving a layer onto itself must not wipe it, which clearing the source last would do.
        SFun.UpdateTerrainTexture(ground, 1, 1);
        Assert.Equal(0.7f, ground.GetAlphamaps(0, 0, 1, 1)[0, 0, 1]);

        SFun.LoadTerrain(ground, 2);
        var painted = ground.GetAlphamaps(0, 0, 2, 2);
        Assert.All(Enumerable.Range(0, 4), c => Assert.Equal((0f, 0f, 1f), (painted[c / 2, c % 2, 0], painted[c / 2, c % 2, 1], painted[c / 2, c % 2, 2])));
        // Layer 7 does not exist among the three, so every weight ends at 0 and nothing is thrown.
        SFun.LoadTerrain(ground, 7);
        Assert.All(ground.GetAlphamaps(0, 0, 2, 2).Cast<float>(), w => Assert.Equal(0f, w));
    }

    static Texture2D Picture()
    {
        var t = new Texture2D("pic", 3, 2);
        t.SetPixels(Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray(), 3, 2);
        return t;
    }

    [Fact]
    public void A_texture_is_saved_as_a_PNG_replacing_an_older_one_through_a_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("vessoria-sfun-").FullName;
        try
        {
            var name = Path.Combine(dir, "glass");
            File.WriteAllText(name + ".png", "old");
            SFun.SaveTextureToFile(Picture(), name);
            Assert.True(PngCodec.TryDecode(File.ReadAllBytes(name + ".png"), out var rgba, out var w, out var h));
            Assert.Equal((3, 2), (w, h));
            Assert.Equal(Picture().Pixels, rgba);
            // Only the finished picture may remain, which also proves that the temporary file is
            // gone.
            Assert.Equal(["glass.png"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_write_that_fails_surfaces_to_the_caller_and_leaves_no_half_written_file()
    {
        var dir = Directory.CreateTempSubdirectory("vessoria-sfun-").FullName;
        try
        {
            // The picture's name is taken by a folder: the final rename fails after the bytes were written.
            Directory.CreateDirectory(Path.Combine(dir, "taken.png"));
            Assert.ThrowsAny<IOException>(() => SFun.SaveTextureToFile(Picture(), Path.Combine(dir, "taken")));
            Assert.Throws<DirectoryNotFoundException>(() => SFun.SaveTextureToFile(Picture(), Path.Combine(dir, "missing", "pic")));
            // GetFiles does not list folders, so taken.png does not count here, but a leftover
            // temporary file would.
            Assert.Empty(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Drives the probe's routine as a component would, a frame every few milliseconds, until it reports.</summary>
    static bool? Probe(string url, double timeoutSeconds)
    {
        bool? answer = null;
        IEnumerator routine = SFun.checkInternetConnection(ok => answer = ok, url, TimeSpan.FromSeconds(timeoutSeconds));
        var clock = Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            // The callback may only come in the step that ends the routine, so no answer can exist
            // while MoveNext still returns true.
            Assert.Null(answer);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The probe never ended.");
            Thread.Sleep(5);
        }
        return answer;
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(500, false)]
    [InlineData(404, false)]
    public void The_probe_reports_a_success_status_as_connected_and_an_error_status_as_not(int status, bool connected)
    {
        using var server = new TinyHttpServer(status);
        Assert.Equal(connected, Probe(server.Url, 10));
    }

    [Fact]
    public void A_refused_connection_a_server_that_never_answers_and_a_bad_address_report_false()
    {
        Assert.False(Probe(TinyHttpServer.RefusedUrl(), 10));
        using (var silent = new TinyHttpServer(null))
            Assert.False(Probe(silent.Url, 0.5));
        Assert.False(Probe("not an address", 5));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/hostname")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ws://127.0.0.1:9/")]
    [InlineData("/relative/path")]
    [InlineData("")]
    public void An_address_that_is_not_a_web_one_reports_false(string url)
    {
        // Null would be a probe that never called back.
        Assert.Equal(false, Probe(url, 5));
    }
}
