namespace Vessoria.Engine;

/// <summary>A service that runs once a frame, before the components, on unscaled time.</summary>
public interface IFrameSystem
{
    void Update(float unscaledDeltaTime);
}
