namespace Vessoria.Gameplay;

/// <summary>
/// The game's state that lives in statics by design (the chosen drink, the filling flag, every kept
/// controller's instance). A run, and every test, starts by resetting them here: the one list of them.
/// </summary>
public static class DesignStatics
{
    public static void Reset()
    {
        Drink.isFilling.Value = false;
        Game.itemIndex = 0;
        Game.Instance = null;
        SoundController.Instance = null;
        SoundPlayer.ResetInstance();
        AdmobController.Instance = null;
        AdPopup.instance = null;
        ShowOrvaneAd.inst = null;
        GameUI.Instance = null;
        CleanView.Instance = null;
        popFruitHanddler.inst = null;
        Gamedate.inst = null;
        NativeFeatues.inst = null;
        NativeFeatues.nativeJavaClass = null;
        Fruits.Clear();
        Preferences.Reset();
        Norvo.NorvoLocalizationManager.instance = null;
        Norvo.NorvoLocalizeMe.Substitute.SpecialResults.Clear();
        SwipeManager.ResetShared();
    }
}
