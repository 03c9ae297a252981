using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;

namespace Vessoria.Gameplay;

/// <summary>
/// Turns a finger dragged across the swipe area into a direction and a speed, once a frame while the player
/// touches the area, and publishes them for any component to read in the same frame (a reader gives itself a
/// later update order). It runs after the swipe area, so it sees a touch from the frame it begins.
/// </summary>
[UpdateOrder(UpdateOrders.AfterSwipeArea)]
public sealed class SwipeManager : Component
{
    /// <summary>The speed's scale: screen heights a second times this.</summary>
    const float SpeedScale = 5f;
    /// <summary>A unit drag counts as vertical (horizontal) when its other coordinate lies strictly within this.</summary>
    const float ConeHalfWidth = 0.5f;

    /// <summary>The direction recognised this frame, or None.</summary>
    public static Swipe swipeDirection;
    /// <summary>The current drag's speed: screen heights a second, times 5.</summary>
    public static float swipeSpeed;

    public float minSwipeLength = 5f;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 firstClickPos;
    public Vector2 secondClickPos;
    public Vector2 currentSwipe;
    public float startTime;
    public bool isTouch;

    /// <summary>Whether the player is touching the swipe area; detection runs only while it is true.</summary>
    public void touch(bool isT) => isTouch = isT;

    protected override void Update()
    {
        if (!isTouch)
        {
            swipeDirection = Swipe.None;
            return;
        }
        if (Input.touchCount > 0) TouchStep(Input.GetTouch(0));
        else MouseStep();
    }

    void TouchStep(Touch t)
    {
        if (t.phase == TouchPhase.Began)
        {
            firstPressPos = t.position;
            startTime = Time.time;
        }
        if (t.phase != TouchPhase.Moved) return;
        secondPressPos = t.position;
        currentSwipe = secondPressPos - firstPressPos;
        Measure();
    }

    void MouseStep()
    {
        if (Input.GetMouseButtonDown(0))
        {
            firstClickPos = Input.mousePosition;
            startTime = Time.time;
        }
        else
        {
            swipeDirection = Swipe.None;
        }
        if (!Input.GetMouseButton(0)) return;
        secondClickPos = Input.mousePosition;
        currentSwipe = secondClickPos - firstClickPos;
        Measure();
    }

    void Measure()
    {
        var length = currentSwipe.Length();
        var elapsed = Time.time - startTime;
        // No time has passed since the press began: the drag has no speed to measure yet.
        swipeSpeed = elapsed > 0 ? length / Math.Max(1, Runtime.Screen.Height) / elapsed * SpeedScale : 0f;
        if (length < minSwipeLength)
        {
            swipeDirection = Swipe.None;
            return;
        }
        currentSwipe /= length;
        var d = Classify(currentSwipe);
        if (d != Swipe.None) swipeDirection = d;
    }

    /// <summary>The direction of a unit drag, or None when it lies between the four cones.</summary>
    public static Swipe Classify(Vector2 unit)
    {
        var (x, y) = (unit.X, unit.Y);
        if (y > 0 && x > -ConeHalfWidth && x < ConeHalfWidth) return Swipe.Up;
        if (y < 0 && x > -ConeHalfWidth && x < ConeHalfWidth) return Swipe.Down;
        if (x < 0 && y > -ConeHalfWidth && y < ConeHalfWidth) return Swipe.Left;
        if (x > 0 && y > -ConeHalfWidth && y < ConeHalfWidth) return Swipe.Right;
        return Swipe.None;
    }

    /// <summary>Forgets the published swipe (a new run, a test).</summary>
    internal static void ResetShared()
    {
        swipeDirection = Swipe.None;
        swipeSpeed = 0;
    }
}
