using Vessoria.Engine.Core;



namespace Vessoria.Engine.Audio;

/// <summary>
/// Plays one clip. Its state (playing, paused, position) is kept by the engine on the game clock, so
/// whether it plays is known without a sound device; the backend mirrors it to real output.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clipValue;
    float position;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (clipValue == value) return;
            Stop();
            clipValue = value;
        }
    }

    public bool loop;
    public bool mute;
    public float volume = 1f;
    public bool playOnAwake;

    public bool isPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => position;
        set
        {
            var len = clipValue?.length ?? 0;
            position = Math.Clamp(value, 0, Math.Max(0, len));
            SeekVersion++;
        }
    }

    /// <summary>Bumped by every Play, so the backend restarts its voice.</summary>
    public int PlayVersion { get; private set; }
    /// <summary>Bumped by every jump of the position.</summary>
    public int SeekVersion { get; private set; }
    /// <summary>Bumped each time a looping clip wraps.</summary>
    public int LoopCount { get; private set; }

    protected internal override void Awake()
    {
        Runtime.Audio.Add(this);
        if (playOnAwake && clipValue != null) Play();
    }

    protected internal override void OnDestroy() => Runtime.Audio.Remove(this);

    protected internal override void OnDisable()
    {
        if (isPlaying) Stop();
    }

    public void Play()
    {
        if (clipValue == null) return;
        isPlaying = true;
        IsPaused = false;
        position = 0;
        PlayVersion++;
    }

    /// <summary>Plays a clip once over whatever this source plays; a voice of its own in the backend.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Runtime.Audio.PlayOneShot(this, oneShot, volumeScale);
    }

    public void Stop()
    {
        isPlaying = false;
        IsPaused = false;
        position = 0;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        isPlaying = true;
    }

    internal void Advance(float dt)
    {
        if (!isPlaying || clipValue == null) return;
        position += dt;
        var len = clipValue.length;
        if (position < len) return;
        if (loop && len > 0)
        {
            // A frame longer than the clip wraps it more than once.
            LoopCount += (int)(position / len);
            position %= len;
        }
        else
        {
            Stop();
        }
    }
}
