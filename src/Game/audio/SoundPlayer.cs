using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;



namespace Vessoria.Gameplay;

/// <summary>A second holder of the click sound, made from the "SoundPlayer" template on first use.</summary>
public sealed class SoundPlayer : Component
{
    static SoundPlayer? instance;
    public AudioSource? audioSource;

    static SoundPlayer? Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            var runtime = GameRuntime.Current;
            var template = runtime.Resources.Load("SoundPlayer");
            if (template == null) return null;
            var copy = Instantiate(template);
            DontDestroyOnLoad(copy);
            instance = copy.GetComponent<SoundPlayer>();
            return instance;
        }
    }

    /// <summary>Forgets the holder of an earlier run.</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>Kept for the buttons that call it; the click itself comes from the sound controller.</summary>
    public static void PlayClick()
    {
    }
}
