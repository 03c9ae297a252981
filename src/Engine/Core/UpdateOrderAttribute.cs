namespace Vessoria.Engine.Core;

/// <summary>
/// Where a component type's <see cref="Component.Update"/>, <see cref="Component.FixedUpdate"/> and
/// <see cref="Component.LateUpdate"/> run among the others': lower orders first, 0 for a type without the
/// attribute; components of the same order run in the order they started. Put it on a component that reads
/// in its update what another writes in its own, so it runs after that one whenever either was made.
/// Read once per type; a subclass takes its base's order unless it carries its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
