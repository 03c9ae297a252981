using Vessoria.Engine.Core;

namespace Vessoria.Gameplay;

/// <summary>A designer's list of glass buttons.</summary>
[Serializable]
public sealed class GlassButton
{
    public List<GameObject> GlassButton_list = new();
}
