namespace Vessoria.Engine;

/// <summary>A system that advances in fixed steps before the components' own fixed steps.</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}
