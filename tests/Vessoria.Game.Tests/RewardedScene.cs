using R3;
using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// A menu scene with the kept sound controller and whatever the test adds, the rewarded-video service started
/// in a chosen mode, the toasts shown and every value published on <see cref="AdPopup.Result"/>.
/// </summary>
internal sealed class RewardedScene : IDisposable
{
    readonly IDisposable subscription;

    public RewardedScene()
    {
        Game.Runtime.Toasts = Toasts;
        subscription = AdPopup.Result.Subscribe(Published.Add);
    }

    public GameHarness Game { get; } = new();
    public RecordedToasts Toasts { get; } = new();
    public List<VideoResult> Published { get; } = new();
    public SoundController Sounds { get; private set; } = null!;
    public AdNetwork Network => Game.Runtime.Ads;

    /// <summary>Loads "menu" (built by <paramref name="build"/> after the sounds) and waits <paramref name="seconds"/> for the service to load.</summary>
    public void Load(AdFill mode, Action build, string language = "en", double seconds = 1.2)
    {
        Game.Runtime.Platform.Language = language;
        var first = true;
        Game.Scene("menu", () =>
        {
            var sounds = new GameObject("Sounds").AddComponent<SoundController>();
            sounds.clip = [new AudioClip("click", 0.5f), new AudioClip("coins", 0.5f), new AudioClip("back", 0.5f)];
            if (first) Sounds = sounds;
            build();
            first = false;
        });
        Game.Scene("other", () => { });
        Game.Load("menu");
        Network.Mode = mode;
        Network.InitializeRewarded("game-id", testMode: false);
        Game.Frame();
        Game.Seconds(seconds);
    }

    public bool Playing(string sound) => Sounds.src.Single(s => s.clip!.name == sound).isPlaying;

    /// <summary>Plays the video on screen to its end, and a few frames more.</summary>
    public void WatchToTheEnd() => Game.Seconds(Network.Rewarded.SecondsLeft + 0.1);

    public void Dispose()
    {
        subscription.Dispose();
        Game.Dispose();
    }

    internal sealed class RecordedToasts : IToasts
    {
        public List<(string Text, ToastLength Length)> Shown { get; } = new();

        public void Show(string text, ToastLength length) => Shown.Add((text, length));
    }
}
