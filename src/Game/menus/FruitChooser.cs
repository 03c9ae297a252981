using Vessoria.Engine.Core;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The fruit panel's buttons: each drops one free object of its kind from the pool into the glass through the
/// scene's dropper, which places it, sounds it, bursts the bubbles, stacks it and prices it as for any drop.
/// When the dropper would refuse (the glass holds as many things as it takes), or every object of the kind is
/// already in play, a toast says so (how many the glass takes, how many of the kind there are) and nothing
/// leaves the pool.
/// </summary>
public sealed class FruitChooser : Component
{
    /// <summary>The tag of the pool's ice: it makes the ice sound when it lands in an empty glass.</summary>
    public string iceTag = "ice";

    /// <summary>Drops one free object tagged <paramref name="tag"/>; false when nothing dropped.</summary>
    public bool Drop(string tag)
    {
        var dropper = popFruitHanddler.inst;
        var drink = Game.Instance?.drink;
        // Until the drink is poured there is no glass to drop into.
        if (dropper == null || drink == null || drink.IsDestroyed) return false;
        var ru = LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian;
        if (dropper.IsFull)
        {
            // The dropper refuses once the stack is past its limit, so the glass holds one more than the limit.
            Runtime.Toasts.Show(FullText(dropper.MaxFruitCount + 1, ru), ToastLength.Short);
            return false;
        }
        var thing = Fruits.Get(tag);
        if (thing == null)
        {
            Runtime.Toasts.Show(AllInPlayText(Fruits.CountOf(tag), ru), ToastLength.Short);
            return false;
        }
        var before = GameUI.Instance?.ReturnList.Count ?? 0;
        dropper.Inst(thing, TipeAddingScores.none, 0, string.Equals(tag, iceTag, StringComparison.Ordinal));
        return (GameUI.Instance?.ReturnList.Count ?? 0) > before || GameUI.Instance == null;
    }

    /// <summary>What the toast says when the glass holds <paramref name="most"/> things, as many as it takes.</summary>
    public static string FullText(int most, bool ru)
    {
        var n = most.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!ru) return "The glass holds " + n + (most == 1 ? " thing" : " things") + " at most: tilt it so one falls out";
        // After "не больше" the noun takes the genitive: 1, 21, 31… предмета, every other number предметов.
        var noun = most % 10 == 1 && most % 100 != 11 ? " предмета" : " предметов";
        return "В стакане помещается не больше " + n + noun + ": наклоните его, чтобы что-нибудь выпало";
    }

    /// <summary>What the toast says when all <paramref name="copies"/> objects of a kind are in the glass already.</summary>
    public static string AllInPlayText(int copies, bool ru)
    {
        if (copies <= 1)
            return ru ? "Единственная такая штука уже в стакане: она вернётся, когда выпадет" : "The only one of these is in the glass already: it comes back when it falls out";
        var n = copies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!ru) return "All " + n + " of these are in the glass already: another comes back when one falls out";
        // "Все N штука / штуки / штук": 21, 31… штука; 2–4, 22–24… штуки; every other number штук.
        var noun = copies % 10 == 1 && copies % 100 != 11 ? " штука"
            : copies % 10 is >= 2 and <= 4 && copies % 100 is < 12 or > 14 ? " штуки" : " штук";
        return "Все " + n + noun + " уже в стакане: новая появится, когда какая-нибудь выпадет";
    }
}
