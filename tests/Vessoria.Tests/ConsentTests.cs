/*
 * Follows the consent window from two sides: as whole program runs judged by trace and prefs.json,
 * and as the real scene stepped inside the test process. Boot creates a runtime, lets the caller
 * store preferences, sets the screen size and only then starts the first scene; View finds the
 * window's component in it. The window reacts to a new size or style at the next step, so tests
 * change something, step once and look. Further helpers build an assets folder with another
 * dictionary, locate the link inside the laid-out text, and click there.
 */
using System.Numerics;
using System.Text.Json;
using Norvo;
using PolicyPopup;
using Vessoria.Content;
using Vessoria.Desktop.SystemServices;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria.Tests;

/// <summary>The consent window on a first start, played through the program and through the real scene.</summary>
[Collection(GameRuns.Name)]
public class ConsentTests
{
    static string Scene(JsonElement f) => f.GetProperty("scene").GetString()!;

    [Fact]
    public void A_first_start_shows_the_window_OK_leads_to_Start_and_the_next_start_skips_it()
    {
        using var run = new RunGame(fromStartScreen: false);
        // The OK button's centre on the 540 × 960 headless screen: 610 reference units up a 1920-unit canvas.
        var script = run.Script("60 click 0.5 0.682");
        // A click counts from the top while the button is measured from the bottom: 610 / 1920 =
        // 0.318 up is 0.682 down.
        Assert.Equal(0, run.Run("--headless", "--frames", "90", "--dt", "0.0166667", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();
        Assert.Equal("Policy", Scene(t[0]));
        // Frame 59 is the last before the click, so the window must wait for an answer and not
        // close by itself.
        Assert.Equal("Policy", Scene(t[59]));
        Assert.Equal("Start", Scene(t[^1]));
        var prefs = File.ReadAllText(Path.Combine(run.Dir, "data", "prefs.json"));
        Assert.Contains("\"PrivacyPolicyAccepted\"", prefs);

        // The second run uses the same data folder and has no script, so only the stored consent
        // can take it to the start screen. The second frame is read, so that a change of scene
        // made in the first one counts.
        Assert.Equal(0, run.Run("--headless", "--frames", "3", "--dt", "0.0166667", "--trace", run.TracePath));
        Assert.Equal("Start", Scene(run.Trace()[1]));
    }

    [Fact]
    public void Escape_while_the_window_is_up_quits_and_stores_nothing()
    {
        using var run = new RunGame(fromStartScreen: false);
        var script = run.Script("30 key Escape");
        Assert.Equal(0, run.Run("--headless", "--frames", "200", "--dt", "0.0166667", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();
        // The run was allowed 200 frames; a trace shorter than 40 shows that Escape at frame 30
        // ended it.
        Assert.True(t.Count < 40, "the game did not quit on Escape");
        Assert.All(t, f => Assert.Equal("Policy", Scene(f)));
        var prefs = Path.Combine(run.Dir, "data", "prefs.json");
        // Both outcomes are fine: no file at all, or a file without the key.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("PrivacyPolicyAccepted"));
    }

    /// <summary>
    /// The row with 2 shows that a stored value other than zero is not enough.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Only_a_stored_1_counts_as_consent(int stored, bool skips)
    {
        using var runtime = Boot(store => store.SetInt(PolicyManager.PREFS_KEY, stored));
        runtime.Step(1 / 60.0);
        Assert.Equal(skips ? "Start" : "Policy", runtime.Scenes.ActiveScene.name);
    }

    /// <summary>
    /// Preferences and screen size are set between Create and Start, so the first scene opens with
    /// them already in place. With no preferences given there is no consent, and the window shows.
    /// RethrowComponentErrors lets a failure inside a component fail the test. The caller disposes
    /// the runtime.
    /// </summary>
    static GameRuntime Boot(Action<PreferencesStore>? prefs = null, string language = "en", int width = 540, int height = 960)
    {
        var runtime = GameBoot.Create(new BootSettings { Seed = 1, Language = language, RethrowComponentErrors = true });
        prefs?.Invoke(runtime.Prefs);
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        GameBoot.Start(runtime, ContentPack.FirstScene);
        return runtime;
    }

    static PolicyView View() => Component.FindFirstObjectByType<PolicyView>()!;

    [Theory]
    [InlineData("en", 540, 960, "WindowPortrait", "By pressing OK you accept the <link=https://quillfern.games/vessoria/privacy><#0099ff>privacy policy</color></link>")]
    [InlineData("ru", 1280, 720, "WindowLandscape", "Нажимая OK, вы принимаете <link=https://quillfern.games/vessoria/privacy><#0099ff>политику конфиденциальности</color></link>")]
    public void The_window_fits_the_screens_shape_and_reads_the_players_language(string lang, int w, int h, string window, string bodyEnd)
    {
        using var runtime = Boot(language: lang, width: w, height: h);
        runtime.Step(1 / 60.0);
        var view = View();
        Assert.Equal(window, view.window!.name);
        Assert.EndsWith(bodyEnd, view.window.mainText!.text);
        // Only the layout for the present shape may be active; the other one exists but is
        // switched off.
        Assert.False((view.window == view.windowPortrait ? view.windowLandscape : view.windowPortrait)!.gameObject.activeSelf);
        Assert.Equal(lang == "ru" ? "Политика конфиденциальности" : "Privacy Policy", view.window.headerText!.text);

        // Turned the other way, the window follows.
        (runtime.Screen.Width, runtime.Screen.Height) = (h, w);
        // The view notices the new size while stepping, so the check needs this one frame.
        runtime.Step(1 / 60.0);
        Assert.NotEqual(window, view.window!.name);
        // The canvas's first child holds the tall layout at index 1 and the wide one at index 2.
        // Here w and h are still the old size, so this picks the layout shown before the turn,
        // which must now be off: for 1280 by 720 that is index 2.
        Assert.False(runtime.Scenes.ActiveScene.RootObjects.Single(o => o.name == "Canvas").transform.GetChild(0).GetChild(w > h ? 2 : 1).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(PolicyTypeStyleEnum.Dark)]
    [InlineData(PolicyTypeStyleEnum.Light)]
    public void The_window_wears_the_style_the_manager_asks_for(PolicyTypeStyleEnum asked)
    {
        using var runtime = Boot();
        var manager = Component.FindFirstObjectByType<PolicyManager>()!;
        // The style is changed after the scene has started but before its first step, which is
        // when the window takes it on.
        manager.typeStyle = asked;
        var style = manager.styles.Single(s => s.typeStyle == asked);
        var other = manager.styles.Single(s => s.typeStyle != asked);
        // If both styles had the same colour, the check of the window's colour below would pass
        // whichever was used.
        Assert.NotEqual(other.windowImageColor, style.windowImageColor);

        runtime.Step(1 / 60.0);

        var window = View().window!;
        Assert.Equal(style.windowImageColor, window.windowImage!.color);
        Assert.Same(style.windowImageSprite, window.windowImage.sprite);
        Assert.Equal(style.headerTextColor, window.headerText!.color);
        Assert.Equal(style.mainTextColor, window.mainText!.color);
    }

    [Fact]
    public void Each_OK_button_accepts_once_however_often_the_window_has_turned()
    {
        using var runtime = Boot();
        runtime.Step(1 / 60.0);
        var view = View();
        // Tall, wide, tall, wide: each layout is set up twice.
        for (var turn = 0; turn < 3; turn++)
        {
            (runtime.Screen.Width, runtime.Screen.Height) = (runtime.Screen.Height, runtime.Screen.Width);
            runtime.Step(1 / 60.0);
        }
        // Three turns from a tall screen end on the wide layout, which confirms that the turns
        // really took place.
        Assert.Same(view.windowLandscape, view.window);
        var accepted = 0;
        // The counter replaces the scene's own handler, so pressing OK is counted and does not
        // leave the window.
        view.OnUserAcceptsPolicy = () => accepted++;

        // Each set-up connects the button anew. Had the earlier connection been kept, the wide
        // layout, set up at the first and third turn, would count 2 here.
        view.windowLandscape!.okButton!.onClick.Invoke();
        Assert.Equal(1, accepted);
        // The tall layout is hidden now, but its button was set up twice as well, so it must also
        // add one and no more.
        view.windowPortrait!.okButton!.onClick.Invoke();
        Assert.Equal(2, accepted);
    }

    /// <summary>The game's assets with the dictionary replaced by <paramref name="dictionary"/>, or left out when it is null.</summary>
    static string AssetsWithDictionary(string? dictionary)
    {
        // A fresh name for each call keeps the folders of different tests apart; the caller
        // deletes the folder.
        var dir = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Links stand in for copies of the assets. The dictionary is skipped, so the file written
        // below is a new one and does not go through a link into the real assets.
        foreach (var entry in Directory.EnumerateFileSystemEntries(ContentPack.AssetsFolder))
        {
            var name = Path.GetFileName(entry);
            if (name == "Localization.xml") continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(dir, name), entry);
            else File.CreateSymbolicLink(Path.Combine(dir, name), entry);
        }
        if (dictionary != null) File.WriteAllText(Path.Combine(dir, "Localization.xml"), dictionary);
        return dir;
    }

    /// <summary>
    /// Each row names the case for the failure message, then gives the dictionary, null for none,
    /// and the language. The nested one has a usable German entry ahead of its 5000 levels, yet the
    /// whole file must be given up, not read in part.
    /// </summary>
    public static TheoryData<string, string?, string> UnreadableDictionaries => new()
    {
        { "missing", null, "en" },
        { "cut short", "<?xml version='1.0'?><texts><header_text EN='Broken' RU='Сломано'", "ru" },
        { "nested too deep", "<texts><header_text EN='Deep' DE='Tief'/>" + string.Concat(Enumerable.Repeat("<a>", 5000)) + string.Concat(Enumerable.Repeat("</a>", 5000)) + "</texts>", "de" },
        { "no entries", "<texts/>", "pt" },
    };

    [Theory]
    [MemberData(nameof(UnreadableDictionaries))]
    public void A_dictionary_that_cannot_be_read_leaves_the_window_with_the_built_in_texts(string what, string? dictionary, string language)
    {
        var assets = AssetsWithDictionary(dictionary);
        var errors = new List<string>();
        try
        {
            // The sink is attached through the settings, so errors logged while the runtime is
            // being created are caught too.
            using var runtime = GameBoot.Create(new BootSettings
            {
                Seed = 1,
                Language = language,
                AssetsFolder = assets,
                RethrowComponentErrors = true,
                Log = l => l.AddSink((level, m) => { if (level == Engine.Diagnostics.LogLevel.Error) errors.Add(m); }),
            });
            GameBoot.Start(runtime, ContentPack.FirstScene);
            runtime.Step(1 / 60.0);
            var window = View().window!;
            // Russian players read the built-in Russian; everyone else, German and Portuguese too, English.
            var ru = language == "ru";
            Assert.Equal(ru ? "Политика конфиденциальности" : "Privacy Policy", window.headerText!.text);
            Assert.Equal("OK", window.okText!.text);
            Assert.StartsWith(ru ? "Добро пожаловать в Vessoria!" : "Welcome to Vessoria!", window.mainText!.text);
            Assert.EndsWith(ru ? "политику конфиденциальности</color></link>" : "privacy policy</color></link>", window.mainText.text);
            var labels = new List<Graphic>();
            // The Escape hint may be drawn by either kind of text component, so all graphics are
            // gathered and the text is taken from whichever type it is.
            window.gameObject.GetComponentsInChildren(labels, includeInactive: true);
            Assert.Contains(ru ? "Esc — выйти из игры" : "Esc quits the game", labels.Select(g => g is RichText r ? r.text : (g as Text)?.text));
            // One logged error must name the Localization file and say, in Russian, that the
            // built-in texts are used.
            Assert.True(errors.Any(e => e.Contains("Localization") && e.Contains("встроенные тексты")), what + ": " + string.Join("\n", errors));
            // This is the Russian message for a missing key; its absence shows that the built-in
            // texts cover every key the window asks for.
            Assert.DoesNotContain(errors, e => e.Contains("Не найден ключ локализации"));
        }
        finally
        {
            // The runtime is already disposed here, and deleting the folder removes the links, not
            // the assets they point to.
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void The_window_fades_in_over_half_a_second()
    {
        using var runtime = Boot();
        var group = View().transitionCanvas!;
        // 15 frames are a quarter of a second, half of the fade, so the opacity should be near
        // 0.5. With 16 more it is 31 / 60 = 0.517 seconds, just past the end, where it must be
        // exactly 1.
        for (var i = 0; i < 15; i++) runtime.Step(1 / 60.0);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        for (var i = 0; i < 16; i++) runtime.Step(1 / 60.0);
        Assert.Equal(1f, group.alpha);
    }

    /// <summary>
    /// Korean and Japanese put the link before the rest of the sentence, Korean with a space and
    /// Japanese without; the other rows put it last. The link's tags must stay around the policy's
    /// name in either order.
    /// </summary>
    [Theory]
    [InlineData("KO", "<link=u><#0099ff>P</color></link> M")]
    [InlineData("JP", "<link=u><#0099ff>P</color></link>M")]
    [InlineData("EN", "M <link=u><#0099ff>P</color></link>")]
    [InlineData("PT", "M <link=u><#0099ff>P</color></link>")]
    public void The_link_goes_where_the_language_puts_it(string language, string body)
        => Assert.Equal(body, PolicyView.Body(language, "u", "P", "M"));

    /// <summary>The centre of the body's link in window pixels from the bottom-left, found from its layout.</summary>
    static Vector2 LinkCentre(GameRuntime runtime, RichText body)
    {
        var frame = body.GetComponent<RectTransform>()!.FractionRect;
        var screen = new Vector2(runtime.Screen.Width, runtime.Screen.Height);
        // The canvas is laid out for 1080 by 1920 and scaled by the geometric mean of both ratios:
        // 540 by 960 gives the root of 0.5 * 0.5, which is 0.5. Font sizes must be scaled alike,
        // or the lines would break elsewhere than on screen.
        var canvasScale = MathF.Sqrt(screen.X / 1080f * (screen.Y / 1920f));
        var layout = body.GetLayout(frame.width * screen.X, body.fontSize * canvasScale);
        // The first piece of text with a link is taken, so a link broken over two lines is hit in
        // its first part. With no link the index is -1 and the next line throws.
        var i = layout.Segments.ToList().FindIndex(s => layout.Styles[s.Style].Link != null);
        var s = layout.Segments[i];
        // The text is centred in its frame from top to bottom, so half of the unused height lies
        // above the first line.
        var boxTop = frame.y * screen.Y + (frame.height * screen.Y - layout.Height) / 2;
        var left = frame.x * screen.X + RichTextLayout.AlignOffset(TextAlign.Center, frame.width * screen.X, layout.LineWidth(s.Line));
        var top = boxTop + s.Line * layout.LinePitch + layout.LinePitch / 2;
        // Up to here heights count from the top; the mouse counts from the bottom, hence the
        // subtraction.
        return new Vector2(left + s.X + s.Width / 2, screen.Y - top);
    }

    /// <summary>
    /// The same point is given twice, as pixels from the bottom-left and as a fraction from the
    /// top-left: (270, 240) on 540 by 960 becomes (0.5, 0.75). Press and release each get a frame,
    /// so the scene sees both.
    /// </summary>
    static void Click(GameRuntime runtime, Vector2 pixels)
    {
        var fraction = new Vector2(pixels.X / runtime.Screen.Width, 1 - pixels.Y / runtime.Screen.Height);
        runtime.Input.SetMouse(pixels, fraction);
        runtime.Input.SetMouseButton(0, true);
        runtime.Step(1 / 60.0);
        runtime.Input.SetMouseButton(0, false);
        runtime.Step(1 / 60.0);
    }

    [Fact]
    public void A_click_on_the_link_hands_the_policy_address_to_the_desktops_handler_and_a_click_beside_it_nothing()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "uses a shell script as xdg-open");
        var dir = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var seen = Path.Combine(dir, "seen.txt");
        var stub = Path.Combine(dir, "xdg-open");
        // The script stands in for the desktop's handler: it appends the number of its arguments
        // and then each argument on a line of its own, so the test can see exactly what was
        // passed.
        File.WriteAllText(stub, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" >> '" + seen + "'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // The folder goes first, so the script is found before a real xdg-open. The variable
        // belongs to the whole process, so the finally block has to put it back.
        Environment.SetEnvironmentVariable("PATH", dir + Path.PathSeparator + path);
        try
        {
            using var runtime = Boot();
            var log = new List<string>();
            runtime.Log.AddSink((_, m) => log.Add(m));
            // The desktop opener is put in here because the test needs a real process to be
            // started.
            runtime.Links = new DesktopLinkOpener(runtime);
            runtime.Step(1 / 60.0);
            var body = View().window!.mainText!;
            var link = LinkCentre(runtime, body);
            // Two lines above the link: the body's plain text.
            Click(runtime, link + new Vector2(0, body.fontSize));
            Assert.False(File.Exists(seen));
            Click(runtime, link);
            // The handler is another process that answers in its own time, so the test keeps
            // stepping for up to ten seconds until the file appears.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(seen) && DateTime.UtcNow < deadline)
            {
                runtime.Step(1 / 60.0);
                Thread.Sleep(10);
            }
            // The file exists before the script has finished writing; the pause lets it end, and
            // lets an unwanted second call show itself.
            Thread.Sleep(200);
            Assert.True(File.Exists(seen), string.Join("\n", log));
            // One call with one argument gives exactly two lines. A call from the click beside the
            // link, even a late one, would have added two more.
            Assert.Equal(["1", StartScene.PolicyUrl], File.ReadAllLines(seen));
            // Reading the policy is not accepting it, so the window must still be there.
            Assert.Equal("Policy", runtime.Scenes.ActiveScene.name);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(dir, recursive: true);
        }
    }
}
