using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Services;

namespace Vessoria.Gameplay;

/// <summary>
/// Paying coins for something kept for good (a drink, a glass): the price leaves the balance and the thing is
/// recorded as owned (1 under its key) in the same change to the store, so the one save at the end of the frame
/// writes both, and no save can ever hold one without the other.
/// </summary>
public static class CoinShop
{
    /// <summary>The value stored under the key of something bought.</summary>
    public const int Owned = 1;

    /// <summary>Whether the balance covers <paramref name="price"/>.</summary>
    public static bool CanAfford(double price) => double.IsFinite(price) && price >= 0 && GlobalStats.Scores >= price;

    /// <summary>Whether what is kept under <paramref name="key"/> has been bought (or opened some other way).</summary>
    public static bool IsOwned(GameRuntime runtime, string key) => runtime.Prefs.GetInt(key, 0) == Owned;

    /// <summary>
    /// Takes <paramref name="price"/> coins and records <paramref name="key"/> as owned; false, and nothing
    /// changed, when the balance does not cover the price or it is owned already.
    /// </summary>
    public static bool TryBuy(GameRuntime runtime, string key, double price)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (IsOwned(runtime, key) || !CanAfford(price)) return false;
        var balance = GlobalStats.Scores;
        GlobalStats.Scores = balance - price;
        runtime.Prefs.SetInt(key, Owned);
        runtime.Log.Info("Bought " + key + " for " + price + " coins; " + (balance - price) + " left.");
        return true;
    }
}
