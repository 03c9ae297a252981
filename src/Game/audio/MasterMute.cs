using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>M (and the settings' sound switch) silences all output and brings it back; the choice is kept in the store.</summary>
public sealed class MasterMute(GameRuntime runtime) : IFrameSystem
{
    public const string Key = "master_mute";

    public static void Install(GameRuntime runtime)
    {
        runtime.Audio.MasterMute = runtime.Prefs.GetInt(Key, 0) == 1;
        runtime.FrameSystems.Add(FrameOrder.Game, new MasterMute(runtime));
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!runtime.Input.RawKeyDown(Vessoria.Engine.Devices.Key.M)) return;
        Set(runtime, !runtime.Audio.MasterMute, "M");
    }

    /// <summary>Silences all output, or brings it back, and keeps the choice (M and the settings both come here).</summary>
    public static void Set(GameRuntime runtime, bool muted, string by = "settings")
    {
        runtime.Audio.MasterMute = muted;
        runtime.Prefs.SetInt(Key, muted ? 1 : 0);
        runtime.Log.Info((muted ? "Sound off (" : "Sound on (") + by + ").");
    }
}
