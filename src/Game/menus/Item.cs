using GlobalStatsLib;
using R3;
using Vessoria.Engine.Core;
using Vessoria.Engine.Reactive;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes the button on this object a lockable item: while locked, a click offers a rewarded video (and, when
/// the balance covers its price, to pay the coins) instead of running the button's own handlers; a finished
/// video or the coins paid unlock it for good, stored under the object's name.
/// </summary>
public sealed class Item : Component
{
    /// <summary>The value stored under an item's name once a video or coins have unlocked it.</summary>
    public const int Unlocked = CoinShop.Owned;

    public Image? _lock;
    /// <summary>The label with the item's name, which the offer repeats.</summary>
    public Text? title;
    /// <summary>What the item costs in coins, the price its lock shows.</summary>
    public coastType price = coastType.drink;
    string key = "";
    Button? button;

    /// <summary>Whether the item is open now (its lock hidden).</summary>
    public bool IsUnlocked { get; private set; }

    protected override void Start()
    {
        key = gameObject.name;
        button = GetComponent<Button>();
        if (button == null)
        {
            Log.Warning("The item '" + key + "' has no button to lock.");
            return;
        }

        var clicks = Clicks(button.onClick)
            .SelectMany(_ =>
            {
                AdPopup.Show(key, title?.text, GlobalStats.GetPrceForType(price));
                // Paid with coins, the offer has stored the unlock with the coins already.
                var bought = AdPopup.Bought.Where(k => string.Equals(k, key, StringComparison.Ordinal)).Select(static _ => VideoResult.Finished);
                return AdPopup.Result.Merge(bought).Take(1);
            })
            .Select(result =>
            {
                AdPopup.Close();
                if (result != VideoResult.Finished) return false;
                Runtime.Prefs.SetInt(key, Unlocked);
                return true;
            });

        // Switched off as the chain is subscribed, before the stored state is looked at.
        Observable.Defer(() =>
            {
                SetPersistentListenerState(ListenerCallState.Off);
                return Observable.Return(InitiallyUnlocked()).Concat(clicks);
            })
            .Where(static unlocked => unlocked)
            .Take(1)
            .Subscribe(_ => Unlock())
            // Bound to the item, so a result that comes after its screen is gone touches nothing.
            .AddTo(this);
    }

    bool InitiallyUnlocked()
    {
        if (Runtime.Prefs.GetInt(key, 0) == Unlocked) return true;
        return _lock == null || !_lock.gameObject.activeSelf;
    }

    void Unlock()
    {
        IsUnlocked = true;
        _lock?.gameObject.SetActive(false);
        // An open item is where the keys start on its screen: the first open one in reading order.
        if (button != null) button.defaultFocus = true;
        SetPersistentListenerState(ListenerCallState.RuntimeOnly);
    }

    void SetPersistentListenerState(ListenerCallState state)
    {
        if (button == null) return;
        var ev = button.onClick;
        for (var i = 0; i < ev.GetPersistentEventCount(); i++) ev.SetPersistentListenerState(i, state);
    }

    /// <summary>The clicks of a button as a stream; the listener is removed when the subscription ends.</summary>
    static Observable<Unit> Clicks(UiEvent onClick) => Observable.Create<Unit, UiEvent>(onClick, static (observer, ev) =>
    {
        Action click = () => observer.OnNext(Unit.Default);
        ev.AddListener(click);
        return Disposable.Create(() => ev.RemoveListener(click));
    });
}
