/*
 * Checks which pictures and sounds the resources queue to be made ready, in what order and how
 * often. Each test gets its own temporary folder, runtime and template from the constructor, and
 * Dispose removes them. A test asks for assets through preparations, folders, plain loads or scene
 * builders, then takes the queue and compares file names. Taking empties the queue, so the order
 * of asking and taking matters throughout. Whether an asset can be queued again depends on whether
 * a scene is being built at the time.
 */
using System.Buffers.Binary;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

/// <summary>What a screen asks to have ready: every file-backed picture and sound a preparation touches, once.</summary>
public sealed class PrepareTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("vessoria-prepare-").FullName;
    readonly GameRuntime runtime = new(1);
    readonly List<string> errors = new();

    public PrepareTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Pics"));
        Directory.CreateDirectory(Path.Combine(root, "Pics", "Inner"));
        // The folder holds two pictures and a sound, a third picture one level down and a text
        // file, so a test can see whether subfolders or other file types slip in.
        File.WriteAllBytes(Path.Combine(root, "Pics", "a.png"), Png());
        File.WriteAllBytes(Path.Combine(root, "Pics", "b.png"), Png());
        File.WriteAllBytes(Path.Combine(root, "Pics", "Inner", "c.png"), Png());
        File.WriteAllBytes(Path.Combine(root, "Pics", "pop.wav"), Wav());
        File.WriteAllText(Path.Combine(root, "Pics", "notes.txt"), "not an asset");
        runtime.Resources.Root = root;
        // Only errors are kept, for the test that prepares a missing folder.
        runtime.Log.AddSink((level, message) => { if (level == LogLevel.Error) errors.Add(message); });
        var res = runtime.Resources;
        // The factory is only registered here, so a test can choose whether the template is first
        // built inside a preparation or before it.
        res.RegisterTemplate("Thing", () =>
        {
            var t = Templates.Create("Thing");
            t.AddComponent<SpriteRenderer>().sprite = res.LoadSprite("Pics/a.png");
            t.AddComponent<AudioSource>().clip = res.LoadClip("Pics/pop.wav");
            // A missing file stands in as an empty asset: nothing to decode.
            t.AddComponent<SpriteRenderer>().sprite = res.LoadSprite("Pics/gone.png");
            return t;
        });
    }

    public void Dispose()
    {
        // The runtime goes first, so it is done with the files before their folder is deleted.
        runtime.Dispose();
        Directory.Delete(root, recursive: true);
    }

    (List<string> Pictures, List<string> Sounds) Taken()
    {
        // Moves the queue into lists and gives the file names in queue order. Some tests call it
        // just to empty the queue and ignore the result.
        var pictures = new List<Texture2D>();
        var sounds = new List<AudioClip>();
        runtime.Resources.TakePrepared(pictures, sounds);
        return (pictures.Select(p => Path.GetFileName(p.Path!)).ToList(), sounds.Select(s => Path.GetFileName(s.Path!)).ToList());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_is_prepared_with_its_files_whether_or_not_it_was_built_before(bool builtBefore)
    {
        // When the template was built earlier, its files are already loaded, and the preparation
        // must still find them through the template.
        if (builtBefore) runtime.Resources.Load("Thing");
        runtime.Resources.Prepare(r => r.Load("Thing"));
        var (pictures, sounds) = Taken();
        Assert.Equal(["a.png"], pictures);
        Assert.Equal(["pop.wav"], sounds);
        // The path and the template's sprite must lead to the same texture object, so what was
        // prepared is what the template shows.
        Assert.Same(runtime.Resources.LoadTexture("Pics/a.png"), runtime.Resources.Load("Thing")!.GetComponent<SpriteRenderer>()!.sprite!.texture);
    }

    [Fact]
    public void While_a_scene_is_built_each_asset_is_asked_for_once_and_taking_empties_the_queue()
    {
        runtime.Resources.NoteScene(() =>
        {
            runtime.Resources.Prepare(r => r.Load("Thing"));
            // The picture and the sound make 2; the sprite whose file is missing adds nothing.
            Assert.Equal(2, runtime.Resources.PreparedCount);
            Taken();
            // The picture was taken a moment ago, yet within the same scene build it is not queued
            // again, and neither is the folder's sound. That leaves b.png as the one new asset.
            runtime.Resources.Prepare(r => r.LoadSprite("Pics/a.png"));
            runtime.Resources.PrepareFolder("Pics");
        });
        var (pictures, sounds) = Taken();
        Assert.Equal(["b.png"], pictures);
        Assert.Empty(sounds);
        Assert.Equal(0, runtime.Resources.PreparedCount);
    }

    /// <summary>A screen showing asks again for what an earlier screen had (a panel opening): the platform may have let go of it since.</summary>
    [Fact]
    public void Asked_for_while_a_screen_shows_an_asset_is_handed_over_again()
    {
        runtime.Resources.NoteScene(() => runtime.Resources.Prepare(r => r.Load("Thing")));
        Taken();
        // The scene build is over, so the same picture is queued again after each take. Inside the
        // build it would have been dropped as already asked for.
        runtime.Resources.Prepare(r => r.LoadSprite("Pics/a.png"));
        Assert.Equal(["a.png"], Taken().Pictures);
        runtime.Resources.Prepare(r => r.LoadSprite("Pics/a.png"));
        Assert.Equal(["a.png"], Taken().Pictures);
    }

    [Fact]
    public void A_folder_gives_its_own_pictures_and_sounds_and_a_missing_one_is_logged()
    {
        // The folder's own files come in name order without c.png from Inner. The missing folder
        // must not throw, and it adds nothing to the queue.
        runtime.Resources.PrepareFolder("Pics");
        runtime.Resources.PrepareFolder("Nowhere");
        var (pictures, sounds) = Taken();
        Assert.Equal(["a.png", "b.png"], pictures);
        Assert.Equal(["pop.wav"], sounds);
        Assert.Contains(errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_preparation_that_fails_midway_leaves_later_loads_unnoted()
    {
        // The exception has to reach the caller, and noting must end with it. If noting stayed on,
        // the plain load of b.png would be recorded too; the empty preparation afterwards would
        // bring any leftover notes into the count.
        Assert.Throws<InvalidOperationException>(() => runtime.Resources.Prepare(r =>
        {
            r.LoadTexture("Pics/a.png");
            throw new InvalidOperationException("broken content");
        }));
        runtime.Resources.LoadTexture("Pics/b.png");
        runtime.Resources.Prepare(_ => { });
        Assert.Equal(0, runtime.Resources.PreparedCount);
    }

    [Fact]
    public void What_is_loaded_already_goes_ahead_of_earlier_requests_and_only_once()
    {
        runtime.Resources.Prepare(r => r.LoadTexture("Pics/b.png"));
        // The screen being shown loaded these itself, without asking ahead.
        runtime.Resources.LoadTexture("Pics/a.png");
        runtime.Resources.LoadClip("Pics/pop.wav");
        runtime.Resources.LoadTexture("Pics/gone.png");
        // The picture a.png moves ahead of b.png, which was queued earlier. b.png is loaded as
        // well, through its preparation, but must not appear twice, and the missing picture stays
        // out.
        runtime.Resources.PrepareLoaded();
        var (pictures, sounds) = Taken();
        Assert.Equal(["a.png", "b.png"], pictures);
        Assert.Equal(["pop.wav"], sounds);
        runtime.Resources.PrepareLoaded();
        Assert.Equal(0, runtime.Resources.PreparedCount);
    }

    /// <summary>
    /// The screen's own pictures and sounds are taken apart from what it only asked for ahead, those it also asked
    /// for ahead included (its backdrop, loaded by the screen and named for the next one too), and only once; a
    /// template built ahead and then used by the screen counts as the screen's.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_screen_uses_itself_is_taken_apart_from_what_it_only_asked_for_ahead(bool templateUsedToo)
    {
        // Three pictures and a sound are queued ahead. The plain loads that follow mark some of
        // them as used by the screen itself, and the two takes must split the queue along that
        // line.
        runtime.Resources.Prepare(r =>
        {
            r.LoadTexture("Pics/b.png");
            r.LoadTexture("Pics/Inner/c.png");
            r.Load("Thing");
        });
        runtime.Resources.LoadTexture("Pics/b.png");
        if (templateUsedToo) runtime.Resources.Load("Thing");
        var own = new List<Texture2D>();
        var ownSounds = new List<AudioClip>();
        runtime.Resources.TakeInUse(own, ownSounds);
        // Sorted, because the order within the screen's own assets is not part of this check; the
        // order of those asked for ahead is.
        var names = own.Select(p => Path.GetFileName(p.Path!)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(templateUsedToo ? ["a.png", "b.png"] : ["b.png"], names);
        Assert.Equal(templateUsedToo ? ["pop.wav"] : [], ownSounds.Select(c => Path.GetFileName(c.Path!)).ToArray());

        var (ahead, aheadSounds) = Taken();
        Assert.Equal(templateUsedToo ? ["c.png"] : ["c.png", "a.png"], ahead);
        Assert.Equal(templateUsedToo ? [] : ["pop.wav"], aheadSounds);
        // The same lists are passed again, so an unchanged count shows that nothing was added the
        // second time.
        runtime.Resources.TakeInUse(own, ownSounds);
        Assert.Equal(names.Length, own.Count);
        Assert.Equal(0, runtime.Resources.PreparedCount);
    }

    /// <summary>
    /// Gives distinct names in ordinal order, so neither repeats nor loading order affect a
    /// comparison. An asset without a path goes by its name, which is how the missing picture
    /// appears as "gone".
    /// </summary>
    static string[] Names(IReadOnlyList<object> assets) => assets.Select(a => a switch
    {
        Texture2D t => Path.GetFileName(t.Path ?? t.name),
        AudioClip c => Path.GetFileName(c.Path ?? c.name),
        _ => a.ToString()!,
    }).Distinct().Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A scene's builder names what it shows and what it asks for ahead: its pictures, its templates' parts and the
    /// folders it prepares, though they were loaded or asked for before; the next scene's builder replaces the list.
    /// </summary>
    [Fact]
    public void A_scene_names_what_its_builder_loaded_and_asked_for_and_the_next_scene_replaces_it()
    {
        // The template is loaded before any scene exists, so the first builder meets files that
        // are already there and must list them all the same.
        runtime.Resources.Prepare(r => r.Load("Thing"));
        runtime.Scenes.Register("first", _ =>
        {
            runtime.Resources.Load("Thing");
            runtime.Resources.PrepareFolder("Pics/Inner");
        });
        runtime.Scenes.Register("second", _ => runtime.Resources.LoadTexture("Pics/b.png"));
        runtime.LoadFirstScene("first");
        // Read after the first scene is built, so the second has to raise it by exactly one.
        var version = runtime.Resources.SceneAssetsVersion;
        Assert.Equal(["a.png", "c.png", "gone", "pop.wav"], Names(runtime.Resources.SceneAssets));
        // The new scene is checked after a step, when its builder has run.
        runtime.Scenes.LoadScene("second");
        runtime.Step(1 / 60.0);
        Assert.Equal(["b.png"], Names(runtime.Resources.SceneAssets));
        Assert.Equal(version + 1, runtime.Resources.SceneAssetsVersion);
    }

    /// <summary>
    /// A 4 by 4 header with no pixel data: enough for the size to be read, but not a picture that
    /// could be decoded.
    /// </summary>
    static byte[] Png()
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), 4);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 4);
        return b;
    }

    static byte[] Wav()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        const int rate = 8000, dataBytes = 1600;
        w.Write("RIFF"u8);
        // 36 is the form name (4), the format chunk (8 + 16) and the data chunk's header (8). With
        // 1600 data bytes at 16000 a second, the sound lasts 0.1 s.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }
}
