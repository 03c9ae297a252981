using Vessoria.Engine.Core;



namespace Vessoria.Gameplay;

public static class Extensions
{
    /// <summary>The first direct child of <paramref name="go"/>, in child order, named exactly <paramref name="child"/>.</summary>
    public static GameObject? Child(this GameObject go, string child)
    {
        foreach (var t in go.transform.Children)
        {
            if (string.Equals(t.gameObject.name, child, StringComparison.Ordinal)) return t.gameObject;
        }
        return null;
    }
}
