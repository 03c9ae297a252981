using Raylib_cs;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Diagnostics;
using RaylibSound = Raylib_cs.Sound;

namespace Vessoria.Desktop.Sound;

/// <summary>
/// Plays what the engine's audio model says is playing. The engine keeps each source's state on the game
/// clock; every frame this starts, stops, pauses, resumes, loops and sets the volume of one native voice
/// per source, and gives each one-shot a voice of its own.
/// Without a sound device it does nothing and the game runs silently. Machines without a sound card (CI)
/// get a silent device from the repository's null device, handed to ALSA through <c>ALSA_CONFIG_PATH</c> (see .ci/run).
/// </summary>
public sealed class AudioMirror : IDisposable
{
    sealed class Voice
    {
        public required string Path;
        public required RaylibSound Sound;
        public int PlayVersion;
        /// <summary>The engine loop the native voice is playing.</summary>
        public int Loop;
        public bool Paused;
        /// <summary>Paused by us while the window is in the background.</summary>
        public bool Suspended;
        /// <summary>Started and not stopped since: it may still be sounding. Asking the device costs a wait for its mixer.</summary>
        public bool MayPlay;
        public float Volume = -1;
    }

    /// <summary>A looping source streams its clip, so the loop wraps without a gap.</summary>
    sealed class LoopVoice
    {
        public required string Path;
        public required Music Stream;
        public int PlayVersion;
        public bool Paused;
        /// <summary>Started and not stopped: a looping stream does not end by itself.</summary>
        public bool Playing;
        public bool Suspended;
        public float Volume = -1;
    }

    sealed class OneShotVoice
    {
        public RaylibSound Sound;
        public AudioSystem.OneShot? Shot;
        public bool Suspended;
        /// <summary>When it should have played through, on <see cref="clock"/>: the device is asked only from then on.</summary>
        public double EndsAt;
    }

    /// <summary>
    /// Real time for the one-shots' lengths. Raylib's questions about a voice (is it playing?) wait for the mixing
    /// thread to finish its block, up to a millisecond each, so a frame asks only when the answer may have changed.
    /// </summary>
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>Where a sound that cannot be loaded is told (the terminal and the log file).</summary>
    readonly GameLog log;

    public AudioMirror(GameLog log) => this.log = log;

    /// <summary>Clips longer than this are not decoded ahead, seconds: looping ones stream, others decode when played.</summary>
    const float PrepareMaxSeconds = 8f;
    /// <summary>The device mixes 32-bit float samples.</summary>
    const int DeviceSampleBits = 32;

    // The audio thread calls the processor; a static field keeps the delegate alive as long as it is attached.
    static AudioCallback<float>? processor;
    static readonly MixLevelMeter meter = new();
    static readonly MixPacer pacer = new();
    /// <summary>The device's sample rate as the mixing thread reads it; 0 until known, and then nothing is paced.</summary>
    static int mixRate;

    readonly Dictionary<string, RaylibSound?> baseSounds = new(StringComparer.Ordinal);
    /// <summary>Sounds being decoded on workers, by path, in the order they were asked for.</summary>
    readonly List<(string Path, Task<Wave> Decoding)> decoding = new();
    /// <summary>Cancelled on dispose: sounds not yet begun are then never decoded.</summary>
    readonly CancellationTokenSource closing = new();
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, LoopVoice> loops = new(ReferenceEqualityComparer.Instance);
    readonly List<OneShotVoice> oneShots = new();
    /// <summary>Finished one-shot voices, kept for the next one-shot, so playing one allocates nothing.</summary>
    readonly Stack<OneShotVoice> spareOneShots = new();
    readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    int lastOneShotId;
    /// <summary>The device's sample rate and channels, learnt from the first sound handed to it; 0 until then.</summary>
    int deviceRate, deviceChannels;
    bool suspended;

    /// <summary>RMS of the final mix over about the last 100 ms.</summary>
    public static float OutputLevel => meter.Level;
    /// <summary>Samples that went through the final mix since the device opened.</summary>
    public static long SamplesMixed => meter.SamplesMixed;
    /// <summary>Mixed samples that carried sound since the device opened.</summary>
    public static long SoundingSamples => meter.SoundingSamples;

    public bool HasDevice => Raylib.IsAudioDeviceReady();

    /// <summary>Opens the default sound device; without one it stays silent (<see cref="HasDevice"/> is false).</summary>
    public void Open()
    {
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return;
        if (processor == null)
        {
            processor = static buffer =>
            {
                meter.Add(buffer);
                Pace(buffer.Length);
            };
            Raylib.AttachAudioMixedProcessor(processor);
        }
        LearnDeviceFormat();
    }

    /// <summary>On the mixing thread: holds a block back while the mix runs far ahead of real time (<see cref="MixPacer"/>).</summary>
    static void Pace(int samples)
    {
        var rate = Volatile.Read(ref mixRate);
        if (rate <= 0) return;
        // Raylib hands the mixed processor stereo frames, two samples each.
        MixPacer.Wait(pacer.Mixed(System.Diagnostics.Stopwatch.GetTimestamp(), samples / (2.0 * rate)));
    }

    /// <summary>
    /// Finds the device's sample rate and channels from a sound of a few silent frames (a sound is kept in the
    /// device's format), so sounds decoded ahead are converted on their workers from the first one on, and the
    /// mixer is paced from the start. A single frame can convert to none at another rate, and then teaches nothing.
    /// </summary>
    unsafe void LearnDeviceFormat()
    {
        if (deviceRate > 0) return;
        const int frames = 64;
        var silence = stackalloc float[frames];
        new Span<float>(silence, frames).Clear();
        var wave = new Wave { SampleCount = frames, SampleRate = 44100, SampleSize = 32, Channels = 1, Data = silence };
        var probe = Raylib.LoadSoundFromWave(wave);
        if (probe.FrameCount == 0) return;
        deviceRate = (int)probe.Stream.SampleRate;
        deviceChannels = (int)probe.Stream.Channels;
        Volatile.Write(ref mixRate, deviceRate);
        Raylib.UnloadSound(probe);
    }

    /// <summary>Starts decoding <paramref name="clip"/> on a worker, so its first play does not wait for it.</summary>
    public void Prepare(AudioClip clip)
    {
        if (!Raylib.IsAudioDeviceReady() || clip is not { IsMissing: false, Path: { } path } || clip.length > PrepareMaxSeconds) return;
        if (baseSounds.ContainsKey(path) || IndexOfDecoding(path) >= 0) return;
        int rate = deviceRate, channels = deviceChannels;
        var token = closing.Token;
        decoding.Add((path, BackgroundDecoding.RunSound(() => token.IsCancellationRequested ? default : Decode(path, rate, channels))));
    }

    /// <summary>
    /// Reads a sound file on a worker and, once the device's format is known, converts it to that format
    /// there, so handing it to the device on the main thread is a copy.
    /// </summary>
    static Wave Decode(string path, int rate, int channels)
    {
        if (!File.Exists(path)) return default;
        var wave = Raylib.LoadWave(path);
        if (rate > 0 && channels > 0 && Raylib.IsWaveValid(wave)) Raylib.WaveFormat(ref wave, rate, DeviceSampleBits, channels);
        return wave;
    }

    /// <summary>Paths of the sounds a new screen keeps, made once and reused.</summary>
    readonly HashSet<string> keeping = new(StringComparer.Ordinal);
    readonly List<string> leavingSounds = new();

    /// <summary>Decoded sounds the device holds now (a sound that could not be loaded is not counted).</summary>
    internal int LoadedSounds
    {
        get
        {
            var n = 0;
            foreach (var s in baseSounds.Values)
            {
                if (s != null) n++;
            }
            return n;
        }
    }

    /// <summary>Whether the sound of <paramref name="path"/> is decoded and held by the device.</summary>
    internal bool Holds(string path) => baseSounds.TryGetValue(path, out var s) && s != null;

    /// <summary>
    /// A new screen was built, with the assets it named: its sounds are kept (and those let go of earlier are
    /// decoded again in the background), every other decoded sound is let go of, unless a voice still plays it (a
    /// voice shares its sound's samples). A sound is held in the device's format, four to five times its file's
    /// size, so the drinks looked at on the way to the glass would otherwise stay for the whole run.
    /// </summary>
    public void SceneChanged(IReadOnlyList<object> assets)
    {
        if (!Raylib.IsAudioDeviceReady()) return;
        keeping.Clear();
        for (var i = 0; i < assets.Count; i++)
        {
            if (assets[i] is AudioClip { IsMissing: false, Path: { } path }) keeping.Add(path);
        }
        foreach (var v in voices.Values) keeping.Add(v.Path);
        foreach (var v in oneShots)
        {
            if (v.Shot?.Clip.Path is { } path) keeping.Add(path);
        }
        leavingSounds.Clear();
        foreach (var (path, sound) in baseSounds)
        {
            // One that could not be loaded stays known, so it is not reported again.
            if (sound != null && !keeping.Contains(path)) leavingSounds.Add(path);
        }
        MixPacer.GameCallsBegin();
        try
        {
            foreach (var path in leavingSounds)
            {
                Raylib.UnloadSound(baseSounds[path]!.Value);
                baseSounds.Remove(path);
            }
        }
        finally
        {
            MixPacer.GameCallsEnded();
        }
        leavingSounds.Clear();
        for (var i = 0; i < assets.Count; i++)
        {
            if (assets[i] is AudioClip clip) Prepare(clip);
        }
    }

    /// <summary>Hands at most one decoded sound a frame to the device.</summary>
    public void FinishPrepared()
    {
        for (var i = 0; i < decoding.Count; i++)
        {
            if (!decoding[i].Decoding.IsCompleted) continue;
            MixPacer.GameCallsBegin();
            try
            {
                FinishDecoding(i);
            }
            finally
            {
                MixPacer.GameCallsEnded();
            }
            return;
        }
    }

    int IndexOfDecoding(string path)
    {
        for (var i = 0; i < decoding.Count; i++)
        {
            if (decoding[i].Path == path) return i;
        }
        return -1;
    }

    /// <summary>Makes the decoded sound at <paramref name="index"/> a base sound, waiting for its worker if need be.</summary>
    void FinishDecoding(int index)
    {
        var (path, task) = decoding[index];
        decoding.RemoveAt(index);
        RaylibSound? s = null;
        try
        {
            var wave = task.GetAwaiter().GetResult();
            if (Raylib.IsWaveValid(wave))
            {
                var loaded = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (loaded.FrameCount > 0)
                {
                    s = loaded;
                    deviceRate = (int)loaded.Stream.SampleRate;
                    deviceChannels = (int)loaded.Stream.Channels;
                    Volatile.Write(ref mixRate, deviceRate);
                }
            }
        }
        catch (Exception e)
        {
            log.Warning("cannot load sound: " + path + " (" + e.Message + ")");
            baseSounds[path] = null;
            return;
        }
        if (s == null) log.Warning(File.Exists(path) ? "cannot load sound: " + path : "sound not found: " + path);
        baseSounds[path] = s;
    }

    /// <summary>Brings the native voices in line with the engine's sources for this frame.</summary>
    public void Sync(AudioSystem audio, bool windowFocused)
    {
        if (!Raylib.IsAudioDeviceReady()) return;
        // Every call below waits for the device's lock, which a held-back mixer keeps: it is woken first.
        MixPacer.GameCallsBegin();
        try
        {
            SyncVoices(audio, windowFocused);
        }
        finally
        {
            MixPacer.GameCallsEnded();
        }
    }

    void SyncVoices(AudioSystem audio, bool windowFocused)
    {
        // In the background, or while an advert covers the game, every voice holds where it is.
        if (!windowFocused || audio.Paused)
        {
            if (!suspended) Suspend();
            return;
        }
        if (suspended) Resume();

        var master = audio.MasterMute ? 0f : Math.Clamp(audio.MasterVolume, 0f, 1f);
        seen.Clear();
        // Indexed, not foreach: an interface's enumerator is a boxed object every frame.
        var sources = audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            seen.Add(source);
            SyncSource(source, master);
        }
        gone.Clear();
        foreach (var source in voices.Keys)
        {
            if (!seen.Contains(source) || source.IsDestroyed) gone.Add(source);
        }
        foreach (var source in loops.Keys)
        {
            if (!seen.Contains(source) || source.IsDestroyed) gone.Add(source);
        }
        foreach (var source in gone)
        {
            Release(source);
            ReleaseLoop(source);
        }
        foreach (var v in loops.Values)
        {
            if (!v.Paused && !v.Suspended) Raylib.UpdateMusicStream(v.Stream);
        }
        SyncOneShots(audio, master);
    }

    void SyncSource(AudioSource source, float master)
    {
        var path = source.clip is { IsMissing: false, Path: { } p } ? p : null;
        if (source.loop && path != null)
        {
            Release(source);
            SyncLoop(source, path, master);
            return;
        }
        ReleaseLoop(source);
        voices.TryGetValue(source, out var voice);
        if (voice != null && voice.Path != path)
        {
            Release(source);
            voice = null;
        }
        if (path == null) return;
        // A voice, and the decoded sound under it, is made when the source first plays, not before.
        if (voice == null && !source.isPlaying) return;
        if (voice == null)
        {
            if (BaseSound(path) is not { } sound) return;
            voice = new Voice { Path = path, Sound = Raylib.LoadSoundAlias(sound) };
            voices.Add(source, voice);
        }

        var volume = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * master;
        if (volume != voice.Volume)
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            voice.Volume = volume;
        }

        if (source.PlayVersion != voice.PlayVersion)
        {
            voice.PlayVersion = source.PlayVersion;
            voice.Loop = source.LoopCount;
            voice.Paused = false;
            if (source.isPlaying) Raylib.PlaySound(voice.Sound);
            else Raylib.StopSound(voice.Sound);
            voice.MayPlay = source.isPlaying;
            return;
        }
        if (source.isPlaying)
        {
            if (voice.Paused)
            {
                Raylib.ResumeSound(voice.Sound);
                voice.Paused = false;
                voice.MayPlay = true;
            }
            else if (source.loop)
            {
                // Either clock may wrap first: restart when the native voice ends, or when the engine
                // has moved past the loop the voice is on.
                if (!Raylib.IsSoundPlaying(voice.Sound))
                {
                    voice.Loop++;
                    Raylib.PlaySound(voice.Sound);
                    voice.MayPlay = true;
                }
                else if (source.LoopCount > voice.Loop)
                {
                    voice.Loop = source.LoopCount;
                    Raylib.PlaySound(voice.Sound);
                    voice.MayPlay = true;
                }
            }
            return;
        }
        if (source.IsPaused)
        {
            if (!voice.Paused && voice.MayPlay) Raylib.PauseSound(voice.Sound);
            voice.Paused = true;
            return;
        }
        if (voice.Paused || voice.MayPlay) Raylib.StopSound(voice.Sound);
        voice.Paused = false;
        voice.MayPlay = false;
    }

    void SyncLoop(AudioSource source, string path, float master)
    {
        loops.TryGetValue(source, out var voice);
        if (voice != null && voice.Path != path)
        {
            ReleaseLoop(source);
            voice = null;
        }
        if (voice == null && !source.isPlaying) return;
        if (voice == null)
        {
            if (!File.Exists(path)) return;
            var stream = Raylib.LoadMusicStream(path);
            if (stream.FrameCount == 0)
            {
                log.Warning("cannot stream sound: " + path);
                return;
            }
            stream.Looping = true;
            voice = new LoopVoice { Path = path, Stream = stream };
            loops.Add(source, voice);
        }

        var volume = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * master;
        if (volume != voice.Volume)
        {
            Raylib.SetMusicVolume(voice.Stream, volume);
            voice.Volume = volume;
        }

        if (source.PlayVersion != voice.PlayVersion)
        {
            voice.PlayVersion = source.PlayVersion;
            voice.Paused = false;
            Raylib.StopMusicStream(voice.Stream);
            if (source.isPlaying) Raylib.PlayMusicStream(voice.Stream);
            voice.Playing = source.isPlaying;
            return;
        }
        if (source.isPlaying)
        {
            if (voice.Paused)
            {
                Raylib.ResumeMusicStream(voice.Stream);
                voice.Paused = false;
            }
            else if (!voice.Playing)
            {
                Raylib.PlayMusicStream(voice.Stream);
                voice.Playing = true;
            }
            return;
        }
        if (source.IsPaused)
        {
            if (!voice.Paused) Raylib.PauseMusicStream(voice.Stream);
            voice.Paused = true;
            return;
        }
        if (voice.Paused || voice.Playing) Raylib.StopMusicStream(voice.Stream);
        voice.Paused = false;
        voice.Playing = false;
    }

    void ReleaseLoop(AudioSource source)
    {
        if (!loops.Remove(source, out var v)) return;
        Raylib.StopMusicStream(v.Stream);
        Raylib.UnloadMusicStream(v.Stream);
    }

    void SyncOneShots(AudioSystem audio, float master)
    {
        var shots = audio.OneShots;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Id <= lastOneShotId) continue;
            lastOneShotId = shot.Id;
            if (shot.Clip is not { IsMissing: false, Path: { } path } || BaseSound(path) is not { } sound) continue;
            var alias = Raylib.LoadSoundAlias(sound);
            var volume = shot.Source.mute ? 0f : Math.Clamp(shot.Volume * shot.Source.volume, 0f, 1f) * master;
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
            var voice = spareOneShots.Count > 0 ? spareOneShots.Pop() : new OneShotVoice();
            voice.EndsAt = clock.Elapsed.TotalSeconds + (sound.Stream.SampleRate > 0 ? sound.FrameCount / (double)sound.Stream.SampleRate : 0);
            voice.Sound = alias;
            voice.Shot = shot;
            voice.Suspended = false;
            oneShots.Add(voice);
        }
        var now = clock.Elapsed.TotalSeconds;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            if (!v.Shot!.Source.IsDestroyed && (now < v.EndsAt || Raylib.IsSoundPlaying(v.Sound))) continue;
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            oneShots.RemoveAt(i);
            v.Shot = null;
            spareOneShots.Push(v);
        }
    }

    RaylibSound? BaseSound(string path)
    {
        if (baseSounds.TryGetValue(path, out var s)) return s;
        var pending = IndexOfDecoding(path);
        if (pending >= 0)
        {
            FinishDecoding(pending);
            return baseSounds[path];
        }
        s = null;
        if (!File.Exists(path))
        {
            log.Warning("sound not found: " + path);
        }
        else
        {
            var loaded = Raylib.LoadSound(path);
            if (loaded.FrameCount > 0) s = loaded;
            else log.Warning("cannot load sound: " + path);
        }
        baseSounds.Add(path, s);
        return s;
    }

    void Suspend()
    {
        suspended = true;
        foreach (var v in voices.Values)
        {
            if (!Raylib.IsSoundPlaying(v.Sound)) continue;
            Raylib.PauseSound(v.Sound);
            v.Suspended = true;
        }
        foreach (var v in oneShots)
        {
            if (!Raylib.IsSoundPlaying(v.Sound)) continue;
            Raylib.PauseSound(v.Sound);
            v.Suspended = true;
        }
        foreach (var v in loops.Values)
        {
            if (v.Paused || !Raylib.IsMusicStreamPlaying(v.Stream)) continue;
            Raylib.PauseMusicStream(v.Stream);
            v.Suspended = true;
        }
    }

    void Resume()
    {
        suspended = false;
        foreach (var v in voices.Values)
        {
            if (!v.Suspended) continue;
            v.Suspended = false;
            if (!v.Paused) Raylib.ResumeSound(v.Sound);
        }
        foreach (var v in oneShots)
        {
            if (!v.Suspended) continue;
            v.Suspended = false;
            Raylib.ResumeSound(v.Sound);
        }
        foreach (var v in loops.Values)
        {
            if (!v.Suspended) continue;
            v.Suspended = false;
            Raylib.ResumeMusicStream(v.Stream);
        }
    }

    void Release(AudioSource source)
    {
        if (!voices.Remove(source, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>Frees every voice and sound and closes the device.</summary>
    public void Dispose()
    {
        if (!Raylib.IsAudioDeviceReady()) return;
        // From here on the mixer never waits: the device is being shut.
        MixPacer.GameCallsBegin();
        Volatile.Write(ref mixRate, 0);
        foreach (var source in voices.Keys.ToList()) Release(source);
        foreach (var source in loops.Keys.ToList()) ReleaseLoop(source);
        foreach (var v in oneShots)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        oneShots.Clear();
        closing.Cancel();
        foreach (var (_, task) in decoding)
        {
            try
            {
                var wave = task.GetAwaiter().GetResult();
                if (Raylib.IsWaveValid(wave)) Raylib.UnloadWave(wave);
            }
            catch (Exception)
            {
                // It failed: nothing to free.
            }
        }
        decoding.Clear();
        foreach (var s in baseSounds.Values)
        {
            if (s is { } sound) Raylib.UnloadSound(sound);
        }
        baseSounds.Clear();
        if (processor != null)
        {
            Raylib.DetachAudioMixedProcessor(processor);
            processor = null;
        }
        Raylib.CloseAudioDevice();
        MixPacer.GameCallsEnded();
    }
}
