namespace Vessoria.Gameplay;

/// <summary>How a dropped object's worth follows from the stock value its caller passes.</summary>
public enum TipeAddingScores
{
    none = 0,
    one = 1,
    two = 2,
}

public static class TipeAddingScoresExtensions
{
    /// <summary>The worth: 0 for none, the stock for one, the stock plus one for two.</summary>
    public static double Worth(this TipeAddingScores isDouble, double stockScores) => isDouble switch
    {
        TipeAddingScores.none => 0,
        TipeAddingScores.one => stockScores,
        TipeAddingScores.two => stockScores + 1,
        _ => throw new ArgumentOutOfRangeException(nameof(isDouble), (int)isDouble, "Unknown way of adding scores."),
    };
}
