namespace Vessoria.Gameplay;

/// <summary>A designer's list of glass numbers.</summary>
[Serializable]
public sealed class numericListFromGlass
{
    public List<int> numeric_glass = new();
}
