namespace Vessoria.Engine.Core;

/// <summary>A private field that templates carry over to their copies, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
