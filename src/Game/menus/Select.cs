using System.Globalization;
using System.Text.RegularExpressions;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// The drink selection screen: a click on an unlocked drink button pours that drink (its number is in the
/// button's name); Escape closes the offer popup when it is open, otherwise goes back to the start screen.
/// </summary>
public sealed partial class Select : Component
{
    public AdPopup? adpopup;
    public string gameScene = "Game";
    public string startScene = "Start";
    readonly HashSet<string> reported = new();

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    protected override void Start() => AdPopup.instance = adpopup;

    /// <summary>Bound to every drink button with the button itself: pours the drink named by the button.</summary>
    public void SelectItem(Button button)
    {
        var name = button.gameObject.name;
        var match = Digits().Match(name);
        if (!match.Success || !int.TryParse(match.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            // A name without a drink number, or one too big for it: the click is ignored (said once per name).
            if (reported.Add(name)) Log.Warning("The drink button '" + name + "' carries no usable drink number; its click is ignored.");
            return;
        }
        Game.itemIndex = number;
        SoundController.Instance?.Play("click", false);
        Scenes.LoadScene(gameScene);
        AdmobController.Instance?.SceneLoading();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (adpopup != null && adpopup.gameObject.activeSelf)
        {
            adpopup.Cancel();
            return;
        }
        Back();
    }

    /// <summary>Back to the start screen (Escape, and the screen's back button).</summary>
    public void Back()
    {
        SoundController.Instance?.Play("back", false);
        Scenes.LoadScene(startScene);
        AdmobController.Instance?.SceneLoading();
    }
}
