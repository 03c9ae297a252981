using Raylib_cs;
using Vessoria.Desktop.Sound;
using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Tests;

/// <summary>
/// Decoded sounds belong to the screens that name them, as pictures do: a new screen keeps its own, lets the rest
/// go unless a voice still plays one, and has those it names again decoded afresh.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class SceneSoundsTests : IDisposable
{
    readonly GameRuntime runtime = new(randomSeed: 7);
    readonly string folder = Path.Combine(Path.GetTempPath(), "vessoria-scene-sounds-" + Guid.NewGuid().ToString("N"));

    AudioClip Tone(string name)
    {
        Directory.CreateDirectory(folder);
        var wav = Path.Combine(folder, name + ".wav");
        WindowTests.WriteTone(wav, 0.5);
        return new AudioClip(name, 0.5f, wav);
    }

    static void Decode(AudioMirror mirror, params AudioClip[] clips)
    {
        foreach (var clip in clips) mirror.Prepare(clip);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (clips.Any(c => !mirror.Holds(c.Path!)) && DateTime.UtcNow < until)
        {
            mirror.FinishPrepared();
            Thread.Sleep(2);
        }
        foreach (var clip in clips) Assert.True(mirror.Holds(clip.Path!), clip.name + " was never decoded");
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void A_new_screen_keeps_its_own_sounds_and_those_still_playing_and_lets_the_rest_go()
    {
        using var mirror = new AudioMirror(new GameLog());
        mirror.Open();
        Assert.SkipUnless(mirror.HasDevice, "no sound device (ALSA_CONFIG_PATH=.ci/asound-null.conf hands ALSA the repository's null device)");
        var menu = Tone("menu");
        var otherDrink = Tone("other-drink");
        var pouring = Tone("pouring");
        var missing = new AudioClip("missing", 0.5f, Path.Combine(folder, "missing.wav"));
        Decode(mirror, menu, otherDrink, pouring);

        // A sound a voice plays shares its samples with that voice: freeing them under it would crash the mixer.
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        speaker.clip = pouring;
        speaker.Play();
        mirror.Sync(runtime.Audio, windowFocused: true);

        mirror.SceneChanged([menu, missing, new object()]);
        Assert.True(mirror.Holds(menu.Path!), "the new screen's own sound was let go of");
        Assert.True(mirror.Holds(pouring.Path!), "a sound still playing was let go of");
        Assert.False(mirror.Holds(otherDrink.Path!), "a sound no screen names is still held");
        Assert.Equal(2, mirror.LoadedSounds);

        // Named again by a later screen, it is decoded afresh in the background and plays.
        mirror.SceneChanged([otherDrink]);
        Decode(mirror, otherDrink);
        Assert.False(mirror.Holds(menu.Path!), "the screen before's sound is still held");
        speaker.clip = otherDrink;
        speaker.Play();
        mirror.Sync(runtime.Audio, windowFocused: true);
        Assert.True(mirror.Holds(otherDrink.Path!));
    }

    public void Dispose()
    {
        runtime.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
