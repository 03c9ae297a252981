using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>M silences all output and brings it back; the choice is kept in the store.</summary>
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
        runtime.Audio.MasterMute = !runtime.Audio.MasterMute;
        runtime.Prefs.SetInt(Key, runtime.Audio.MasterMute ? 1 : 0);
        runtime.Log.Info(runtime.Audio.MasterMute ? "Sound off (M)." : "Sound on (M).");
    }
}
