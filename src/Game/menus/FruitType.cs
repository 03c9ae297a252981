using Vessoria.Engine.Core;

namespace Vessoria.Gameplay;

/// <summary>A designer's list of fruit buttons.</summary>
[Serializable]
public sealed class FruitType
{
    public List<GameObject> fruitButton = new();
}
