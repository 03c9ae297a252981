using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vessoria.Engine.Core;

/// <summary>
/// Copies an object hierarchy the way a template is instantiated: each component is created anew (so its
/// field initialisers run) and then receives the template's public and [SerializeField] fields. References
/// into the copied hierarchy are redirected to the copies; references outside it (assets, other objects)
/// are shared. Lists, arrays and plain classes marked <see cref="ITemplateValue"/> are copied. Every type it
/// creates or reads is kept by an annotation, so it works in a trimmed or native build.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject template, GameRuntime runtime)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyObjects(template, null, runtime, map);
        CopyFields(template, map);
        return copy;
    }

    static GameObject CopyObjects(GameObject src, Transform? parent, GameRuntime runtime, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name, null) { tag = src.tag, layer = src.layer };
        dst.Runtime = runtime;
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.LocalPosition = src.transform.LocalPosition;
        dst.transform.LocalRotation = src.transform.LocalRotation;
        dst.transform.LocalScale = src.transform.LocalScale;
        if (parent != null) dst.transform.SetParentUnchecked(parent);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Attach(dst);
            dst.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children) CopyObjects(child.gameObject, dst.transform, runtime, map);
        if (src.transform.Interpolate) dst.transform.Interpolate = true;
        return dst;
    }

    static void CopyFields(GameObject src, Dictionary<object, object> map)
    {
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)map[c];
            nc.enabled = c.enabled;
            foreach (var f in FieldsOf(c.GetType())) f.SetValue(nc, CloneValue(f.GetValue(c), map));
            if (nc is ICloneAware aware) aware.OnCloned((Component)c);
        }
        foreach (var child in src.transform.children) CopyFields(child.gameObject, map);
    }

    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type)
    {
        if (fieldCache.TryGetValue(type, out var known)) return known;
        return fieldCache.GetOrAdd(type, DeclaredFields(type));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type on the walk derives from Component, whose annotation keeps the fields of each derived type.")]
    static FieldInfo[] DeclaredFields([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type)
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    }

    static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            // A clone is an array of the same element type, made without generating code for it.
            var copy = (Array)array.Clone();
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CloneList((IList)value, type, map);
        if (value is ITemplateValue plain) return ClonePlain(plain, map);
        return value;
    }

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The list exists, so its type does; List<T>'s parameterless constructor is kept by the dependency above.")]
    static IList CloneList(IList value, Type type, Dictionary<object, object> map)
    {
        var list = (IList)Activator.CreateInstance(type)!;
        map[value] = list;
        for (var i = 0; i < value.Count; i++) list.Add(CloneValue(value[i], map));
        return list;
    }

    static object ClonePlain(ITemplateValue value, Dictionary<object, object> map)
    {
        // The interface's annotation keeps the constructor and public fields of every type that implements it.
        var type = value.GetType();
        var copy = Activator.CreateInstance(type)!;
        map[value] = copy;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute))) f.SetValue(copy, CloneValue(f.GetValue(value), map));
        }
        return copy;
    }
}

/// <summary>A component that needs to copy private state of its template when it is instantiated.</summary>
public interface ICloneAware
{
    void OnCloned(Component template);
}
