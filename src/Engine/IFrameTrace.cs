namespace Vessoria.Engine;

/// <summary>Records the game's state after each frame (the command line's --trace).</summary>
public interface IFrameTrace
{
    void Write(int frame, GameRuntime runtime);
}
