using R3;
using Vessoria.Engine.Core;
using Vessoria.Engine.Reactive;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes the button on this object a lockable item: while locked, a click offers a rewarded video instead of
/// running the button's own handlers; a finished video unlocks it for good, stored under the object's name.
/// </summary>
public sealed class Item : Component
{
    /// <summary>The value stored under an item's name once a video has unlocked it.</summary>
    public const int Unlocked = 1;

    public Image? _lock;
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
                AdPopup.Show();
                return AdPopup.Result.Take(1);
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
