namespace Vessoria.Gameplay;

/// <summary>
/// The game's update orders (<see cref="Vessoria.Engine.Core.UpdateOrderAttribute"/>): a component that reads
/// in its update what another writes in its own runs after that one, however the scene happened to make them.
/// Everything else has order 0 and runs in the order it started.
/// </summary>
public static class UpdateOrders
{
    /// <summary>After the swipe area, which switches the swipe manager on and off as a touch begins and ends.</summary>
    public const int AfterSwipeArea = 10;

    /// <summary>
    /// After the drink (order 0): its level, opening, emptiness, shake and filling as its update left them this
    /// frame, and its turn and waterline as its fixed update left them this step.
    /// </summary>
    public const int AfterDrink = 20;
}
