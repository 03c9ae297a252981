using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// The screen area that takes swipes: everywhere but the buttons. A touch that begins off every button
/// switches the swipe manager on, and its end switches it off; the manager's update order puts it after the
/// area, so it sees the touch from the frame it begins.
/// </summary>
public sealed class SwipeArea : Component
{
    public SwipeManager? manager;

    protected override void Update()
    {
        if (manager == null) return;
        if (Input.touchCount == 0)
        {
            if (manager.isTouch) manager.touch(false);
            return;
        }
        var t = Input.GetTouch(0);
        if (t.phase == TouchPhase.Began) manager.touch(UiSystem.Of(Runtime).PressedButton == null);
        else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) manager.touch(false);
    }
}
