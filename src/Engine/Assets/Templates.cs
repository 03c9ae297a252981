using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Assets;

/// <summary>Makes objects that are templates: they live outside every scene and never run.</summary>
public static class Templates
{
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, null) { Runtime = GameRuntime.Current };
        if (parent != null)
        {
            if (!parent.gameObject.IsTemplate) throw new InvalidOperationException("A template's child must be a template too.");
            go.transform.SetParentUnchecked(parent);
        }
        return go;
    }
}
