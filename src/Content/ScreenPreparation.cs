using Vessoria.Engine.Assets;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>
/// What each screen asks the platform to have ready for the screens a player reaches from it, so that the
/// next screen's first frame finds its pictures and sounds decoded instead of decoding them itself.
/// </summary>
public static class ScreenPreparation
{
    /// <summary>
    /// From the start screen: its own backdrop (decoded while its first frame runs), the selection screen's
    /// pictures, the fruit, and the drink played last.
    /// </summary>
    public static void FromStart(ResourceStore res)
    {
        res.Prepare(r => r.LoadTexture("Sprites/background.png"));
        res.PrepareFolder("Sprites/Ui");
        res.PrepareFolder("Sprites/Select");
        res.PrepareFolder("Sprites/Fruits");
        Drink(res, Game.itemIndex);
    }

    /// <summary>
    /// From the selection screen: every drink the player may choose now. A locked one is asked for when its
    /// card is pressed: the offer and the video (or the coins' confirmation) give it time to arrive, and six
    /// drinks decoded at once would hold twice the memory of those open.
    /// </summary>
    public static void FromSelect(ResourceStore res, Func<int, bool> open)
    {
        for (var i = 0; i < DrinkCatalogue.Count; i++)
        {
            if (open(i)) Drink(res, i);
        }
    }

    /// <summary>
    /// From the game screen: the start screen's pictures (its icons and bubbles; the café is the game's own), so the
    /// way back finds them ready; the game screen lets go of everything it does not name.
    /// </summary>
    public static void FromGame(ResourceStore res)
    {
        res.PrepareFolder("Sprites/Ui");
        res.Prepare(r => r.LoadTexture("Sprites/bubble.png"));
    }

    /// <summary>Drink <paramref name="number"/>'s template: its pictures, its sounds and its own objects.</summary>
    public static void Drink(ResourceStore res, int number)
    {
        if (number < 0 || number >= DrinkCatalogue.Count || !res.HasTemplate(Game.TemplatePath(number))) return;
        res.Prepare(r => r.Load(Game.TemplatePath(number)));
    }
}
