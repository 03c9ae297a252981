using System.Diagnostics.CodeAnalysis;

namespace Vessoria.Engine.Core;

/// <summary>
/// A plain class held in a component's fields that an instantiated copy gets a copy of, public fields and all,
/// rather than sharing the template's. It needs a public parameterless constructor.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields)]
public interface ITemplateValue
{
}
