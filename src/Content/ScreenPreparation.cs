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
    /// pictures, the fruit, the drink played last and the glass it is poured into (<paramref name="chosenGlass"/>, its stored name).
    /// </summary>
    public static void FromStart(ResourceStore res, string chosenGlass)
    {
        res.Prepare(r => r.LoadTexture("Sprites/background.png"));
        res.PrepareFolder("Sprites/Ui");
        res.PrepareFolder("Sprites/Select");
        res.PrepareFolder("Sprites/Fruits");
        Drink(res, Game.itemIndex);
        Glass(res, chosenGlass);
    }

    /// <summary>
    /// From the selection screen: every drink the player may choose now. A locked one is asked for when its
    /// card is pressed: the offer and the video (or the coins' confirmation) give it time to arrive, and six
    /// drinks decoded at once would hold twice the memory of those open. The glass poured into
    /// (<paramref name="chosenGlass"/>) comes with them; the other glasses wait until the game's glass panel opens.
    /// </summary>
    public static void FromSelect(ResourceStore res, Func<int, bool> open, string chosenGlass)
    {
        for (var i = 0; i < DrinkCatalogue.Count; i++)
        {
            if (open(i)) Drink(res, i);
        }
        Glass(res, chosenGlass);
    }

    /// <summary>The picture of the glass stored as <paramref name="chosenGlass"/> (the plain one when there is none by that name).</summary>
    public static void Glass(ResourceStore res, string chosenGlass)
    {
        var picture = GlassCatalogue.Chosen(chosenGlass).Picture;
        res.Prepare(r => r.LoadSprite(picture, GlassChooser.PicturePixelsPerUnit));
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
