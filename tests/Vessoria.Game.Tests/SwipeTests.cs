/*
 * Feeds a simulated finger to SwipeManager and checks the static swipeDirection and swipeSpeed.
 * The constructor builds a scene with one manager and switches it on by hand with touch(true);
 * after that each Finger call is one 0.1 s frame. The first held call sets the press point, and
 * later held calls are measured from it. Tests that add a SwipeArea leave the switching to it, so
 * they first turn the constructor's manager off.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class SwipeTests : IDisposable
{
    readonly GameHarness game = new();
    SwipeManager manager = null!;

    public SwipeTests()
    {
        game.Scene("s", () => manager = new GameObject("Swipes").AddComponent<SwipeManager>());
        // A height of 1000 keeps the speed sums simple: 200 pixels are 0.2 of the screen.
        game.Runtime.Screen.Height = 1000;
        game.Load("s");
        game.Frame();
        manager.touch(true);
    }

    public void Dispose() => game.Dispose();

    /// <summary>One 0.1 s frame with the finger (the left button) at <paramref name="at"/> (pixels from the bottom-left), held or not.</summary>
    void Finger(Vector2 at, bool held = true)
    {
        var screen = game.Runtime.Screen;
        // The second argument is the same point as a fraction of the window with y counted from
        // the top: at height 1000, y = 300 becomes 0.7.
        game.Runtime.Input.SetMouse(at, new Vector2(at.X / screen.Width, 1 - at.Y / screen.Height));
        game.Runtime.Input.SetMouseButton(0, held);
        game.Frame(0.1);
    }

    /// <summary>
    /// A drag of 4 pixels is too short and 5 is enough. The last two cases are 100 pixels long but
    /// lie between the directions; (50, 86.6) is 30 degrees off vertical and already too slanted
    /// for Up.
    /// </summary>
    [Theory]
    [InlineData(0, 4, Swipe.None)]
    [InlineData(0, 5, Swipe.Up)]
    [InlineData(100, 0, Swipe.Right)]
    [InlineData(0, -50, Swipe.Down)]
    [InlineData(-50, 0, Swipe.Left)]
    [InlineData(60, 80, Swipe.None)]
    [InlineData(50, 86.60254f, Swipe.None)]
    public void A_drag_from_the_press_point_gives_its_direction(float dx, float dy, Swipe expected)
    {
        Finger(new Vector2(300, 300));
        Finger(new Vector2(300 + dx, 300 + dy));
        Assert.Equal(expected, SwipeManager.swipeDirection);
    }

    [Fact]
    public void A_drag_between_the_cones_or_a_resting_finger_keeps_the_last_direction()
    {
        Finger(new Vector2(300, 300));
        Finger(new Vector2(300, 400));
        Assert.Equal(Swipe.Up, SwipeManager.swipeDirection);
        Finger(new Vector2(300, 400));
        Assert.Equal(Swipe.Up, SwipeManager.swipeDirection);
        // From the press point this is (60, 80), long enough but between the cones, so Up stays.
        Finger(new Vector2(360, 380));
        Assert.Equal(Swipe.Up, SwipeManager.swipeDirection);
        Finger(new Vector2(360, 380), held: false);
        Assert.Equal(Swipe.Up, SwipeManager.swipeDirection);
    }

    [Fact]
    public void Speed_is_screen_heights_a_second_times_five_and_is_measured_before_the_length_test()
    {
        Finger(new Vector2(100, 100));
        Assert.Equal(0f, SwipeManager.swipeSpeed);
        Finger(new Vector2(100, 300));
        // 200 of 1000 pixels in 0.1 s is 2 screen heights a second, times 5 gives 10.
        Assert.Equal(10f, SwipeManager.swipeSpeed, 3);
        Finger(new Vector2(100, 300), held: false);
        Finger(new Vector2(103, 100));
        Finger(new Vector2(103, 100));
        Finger(new Vector2(103, 103));
        // Time runs from the press, two frames back: 0.003 of the height in 0.2 s, times 5, is
        // 0.075. The speed is set although 3 pixels are too few for a direction.
        Assert.Equal(3f / 1000f / 0.2f * 5f, SwipeManager.swipeSpeed, 4);
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
    }

    [Fact]
    public void Off_the_swipe_area_the_direction_is_none_whatever_the_finger_does()
    {
        Finger(new Vector2(300, 300));
        Finger(new Vector2(300, 400));
        // Switching off clears the Up just found, and later movement is ignored.
        manager.touch(false);
        Finger(new Vector2(300, 600));
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Finger(new Vector2(300, 300));
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
    }

    [Fact]
    public void The_area_switches_the_manager_on_for_a_touch_that_begins_off_the_buttons_and_off_when_it_ends()
    {
        var area = manager.gameObject.AddComponent<SwipeArea>();
        area.manager = manager;
        manager.touch(false);
        game.Frame();
        Finger(new Vector2(10, 10));
        Assert.True(manager.isTouch);
        Finger(new Vector2(10, 10), held: false);
        Assert.False(manager.isTouch);
    }

    /// <summary>
    /// The window is 600 wide, so the button covers x from 0 to 300. Only the start counts: 250 to
    /// 450 leaves the button and is still no swipe, while 450 to 150 ends on it and is still Left.
    /// </summary>
    [Theory]
    [InlineData(100, 300, 100, 500, Swipe.None, false)]
    [InlineData(250, 300, 450, 300, Swipe.None, false)]
    [InlineData(450, 300, 450, 500, Swipe.Up, true)]
    [InlineData(450, 300, 150, 300, Swipe.Left, true)]
    public void A_drag_that_begins_on_a_button_is_no_swipe_wherever_it_goes(float fromX, float fromY, float toX, float toY, Swipe expected, bool touching)
    {
        // A button over the window's left half, and the swipe input as the game screen builds it.
        game.Runtime.Screen.Width = 600;
        // The direction is static, so the constructor's manager must not run beside the one made
        // below and write to it too.
        manager.gameObject.SetActive(false);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent<Engine.UI.RectTransform>().SetStretch();
        var left = new GameObject("Back");
        left.transform.SetParent(canvas.transform, false);
        var rect = left.AddComponent<Engine.UI.RectTransform>();
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero);
        left.AddComponent<Engine.UI.Image>();
        left.AddComponent<Engine.UI.Button>();
        var input = new GameObject("Swipes");
        var area = input.AddComponent<SwipeArea>();
        area.manager = input.AddComponent<SwipeManager>();
        game.Frame();

        Finger(new Vector2(fromX, fromY));
        Finger(new Vector2(toX, toY));

        Assert.Equal(expected, SwipeManager.swipeDirection);
        Assert.Equal(touching, area.manager.isTouch);
    }

    [Fact]
    public void The_manager_sees_a_touch_from_the_frame_it_begins_even_when_the_area_started_after_it()
    {
        // The manager started in the scene, the area a frame later: the manager's update order still puts it after.
        var area = manager.gameObject.AddComponent<SwipeArea>();
        area.manager = manager;
        manager.touch(false);
        game.Frame();

        Finger(new Vector2(300, 300));
        // Had the manager updated before the area switched it on, it would have missed the frame
        // of the press and measured from a wrong point.
        Assert.Equal(new Vector2(300, 300), manager.firstPressPos);
        Finger(new Vector2(300, 400));
        Assert.Equal(Swipe.Up, SwipeManager.swipeDirection);
    }
}
