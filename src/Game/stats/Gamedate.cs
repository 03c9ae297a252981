using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>Keeps the screen awake while the game runs and stores integers by name.</summary>
public sealed class Gamedate : Component
{
    public static Gamedate? inst;

    protected override void Awake()
    {
        inst = this;
        Runtime.Platform.KeepScreenOn = true;
    }

    public void SetInt(string name, int value) => Runtime.Prefs.SetInt(name, value);

    /// <summary>The stored integer, or 2 when nothing is stored under the name.</summary>
    public int getInt(string name) => Runtime.Prefs.HasKey(name) ? Runtime.Prefs.GetInt(name, 2) : 2;
}
