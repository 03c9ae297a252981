using Vessoria.Gameplay;

namespace Vessoria.Game.Tests;

/// <summary>
/// The game keeps some state in statics (the filling flag, the chosen drink, the scene's controller) and the
/// reactive library's clock is process-wide, so every test runs in this one serial collection and starts
/// from a clean slate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    public static void Reset()
    {
        Drink.isFilling.Value = false;
        Gameplay.Game.itemIndex = 0;
        Gameplay.Game.Instance = null;
        SoundController.Instance = null;
        AdmobController.Instance = null;
        GameUI.Instance = null;
        popFruitHanddler.inst = null;
        Gamedate.inst = null;
        Fruits.Clear();
        Preferences.Reset();
        NativeFeatues.inst = null;
        NativeFeatues.nativeJavaClass = null;
    }
}
