using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>
/// The game's named sounds: one source per clip, so each can play, loop and stop on its own, with a stored
/// mute flag. One controller lives for the whole run; a copy in a later scene removes itself.
/// </summary>
public sealed class SoundController : Component
{
    const string MuteKey = "mute_sound";

    public static SoundController? Instance;
    public List<AudioClip?> clip = new();
    public List<AudioSource> src = new();

    protected override void Start()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        foreach (var c in clip)
        {
            if (c == null) continue;
            var s = AddComponent<AudioSource>();
            s.clip = c;
            s.playOnAwake = false;
            src.Add(s);
        }
        _ = isMute;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The stored mute flag; reading it also applies it to every source.</summary>
    public bool isMute
    {
        get
        {
            var store = Runtime.Prefs;
            var muted = store.HasKey(MuteKey) && bool.TryParse(store.GetString(MuteKey, ""), out var m) && m;
            muteUpdate(muted);
            return muted;
        }
        set
        {
            muteUpdate(value);
            Runtime.Prefs.SetString(MuteKey, value ? "True" : "False");
        }
    }

    void muteUpdate(bool isMute)
    {
        foreach (var s in src) s.mute = isMute;
    }

    /// <summary>Plays a named sound from its beginning, looped or once; an unknown name plays nothing.</summary>
    public void Play(string name, bool isloop)
    {
        var s = Find(name);
        if (s == null) return;
        s.loop = isloop;
        s.Play();
    }

    /// <summary>Plays a named sound from its beginning at <paramref name="volume"/> (0..1); false for an unknown name.</summary>
    public bool Play(string name, bool isloop, float volume)
    {
        var s = Find(name);
        if (s == null) return false;
        s.volume = Math.Clamp(volume, 0f, 1f);
        s.loop = isloop;
        s.Play();
        return true;
    }

    public void Stop(string name) => Find(name)?.Stop();

    /// <summary>Changes the volume (0..1) of a named sound as it plays, without starting it again; false for an unknown name.</summary>
    public bool SetVolume(string name, float volume)
    {
        var s = Find(name);
        if (s == null) return false;
        s.volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        return true;
    }

    /// <summary>Whether the named sound is playing now; false for an unknown name.</summary>
    public bool IsPlaying(string name) => MyUtils.GetElementAtName(src, name) is { isPlaying: true };

    /// <summary>Stops every sound that is playing now.</summary>
    public void AllStop()
    {
        foreach (var s in src)
        {
            if (s.isPlaying) s.Stop();
        }
    }

    AudioSource? Find(string name)
    {
        var s = MyUtils.GetElementAtName(src, name);
        if (s == null) Log.Once("sound-missing-" + name, LogLevel.Warning, "No sound named \"" + name + "\"; nothing plays.");
        return s;
    }
}
