using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vessoria.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, so the world calls only those, and where among the others they run.</summary>
internal static class ComponentCallbacks
{
    /// <summary>The type's <see cref="UpdateOrderAttribute"/> order, its base's if it has none, or 0.</summary>
    public static int Order(Type t) => t.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;

    public static Component.Callbacks Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        var result = Component.Callbacks.None;
        if (Overrides(t, nameof(Component.Update))) result |= Component.Callbacks.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) result |= Component.Callbacks.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) result |= Component.Callbacks.LateUpdate;
        return result;
    }

    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
