using Vessoria.Engine.Core;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The fruit panel's buttons: each drops one free object of its kind from the pool into the glass through the
/// scene's dropper, which places it, sounds it, bursts the bubbles, stacks it and prices it as for any drop.
/// When the dropper would refuse (the glass holds as many things as it takes), or every object of the kind is
/// already in play, a toast says so and nothing leaves the pool.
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
            Runtime.Toasts.Show(ru ? "Стакан полон: вылей что-нибудь" : "The glass is full: pour something out first", ToastLength.Short);
            return false;
        }
        var thing = Fruits.Get(tag);
        if (thing == null)
        {
            Runtime.Toasts.Show(ru ? "Все такие уже в стакане" : "Every one of those is in the glass already", ToastLength.Short);
            return false;
        }
        var before = GameUI.Instance?.ReturnList.Count ?? 0;
        dropper.Inst(thing, TipeAddingScores.none, 0, string.Equals(tag, iceTag, StringComparison.Ordinal));
        return (GameUI.Instance?.ReturnList.Count ?? 0) > before || GameUI.Instance == null;
    }
}
