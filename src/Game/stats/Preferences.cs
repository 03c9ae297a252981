using Vessoria.Engine;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>The sound and vibration settings, read from the store once and written on every change.</summary>
public sealed class Preferences
{
    static Preferences? instance;
    bool soundEnabled;
    bool vibrationEnabled;

    Preferences()
    {
        var store = GameRuntime.Current.Prefs;
        soundEnabled = store.GetInt("SoundEnabled", 1) > 0;
        vibrationEnabled = store.GetInt("VibrationEnabled", 1) > 0;
    }

    public static Preferences Instance => instance ??= new Preferences();

    public static bool SoundEnabled
    {
        get => Instance.soundEnabled;
        set
        {
            Instance.soundEnabled = value;
            GameRuntime.Current.Prefs.SetInt("SoundEnabled", value ? 1 : 0);
        }
    }

    public static bool VibrationEnabled
    {
        get => Instance.vibrationEnabled;
        set
        {
            Instance.vibrationEnabled = value;
            GameRuntime.Current.Prefs.SetInt("VibrationEnabled", value ? 1 : 0);
        }
    }

    /// <summary>Forgets the instance, so the next use reads the store again (a new run, a test).</summary>
    internal static void Reset() => instance = null;
}
