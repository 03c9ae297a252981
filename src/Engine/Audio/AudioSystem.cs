namespace Vessoria.Engine.Audio;

/// <summary>Every audio source of the run, advanced on the game clock each frame.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sources = new();
    readonly List<OneShot> oneShots = new();

    public IReadOnlyList<AudioSource> Sources => sources;
    public IReadOnlyList<OneShot> OneShots => oneShots;

    /// <summary>Everything silenced by the player (the backend applies it; the state keeps running).</summary>
    public bool MasterMute { get; set; }
    public float MasterVolume { get; set; } = 1f;
    /// <summary>All output held (an advert covering the game); the backend pauses its voices.</summary>
    public bool Paused { get; set; }

    /// <summary>A clip fired once on a source, tracked until it ends.</summary>
    public sealed class OneShot
    {
        public required AudioSource Source { get; init; }
        public required AudioClip Clip { get; init; }
        public float Volume { get; init; }
        public float Time { get; internal set; }
        public int Id { get; init; }
    }

    int nextOneShot;

    internal void Add(AudioSource s) => sources.Add(s);
    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volume)
        => oneShots.Add(new OneShot { Source = source, Clip = clip, Volume = volume, Id = ++nextOneShot });

    internal void Advance(float dt)
    {
        for (var i = 0; i < sources.Count; i++) sources[i].Advance(dt);
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            o.Time += dt;
            if (o.Time >= o.Clip.length || o.Source.IsDestroyed) oneShots.RemoveAt(i);
        }
    }
}
