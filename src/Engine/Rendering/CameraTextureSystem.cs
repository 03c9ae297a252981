namespace Vessoria.Engine.Rendering;

/// <summary>Brings the playing camera textures of a runtime their new frames, once a frame before the game updates.</summary>
internal sealed class CameraTextureSystem(GameRuntime runtime) : IFrameSystem
{
    /// <summary>The longest a run with a fixed frame time waits for a camera to open or fail, ms.</summary>
    internal int OpeningWaitMs { get; set; } = 15_000;

    readonly List<LiveCameraTexture> playing = new();

    public static CameraTextureSystem Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static r =>
    {
        var system = new CameraTextureSystem(r);
        r.FrameSystems.Add(FrameOrder.Game, system);
        return system;
    });

    public void Add(LiveCameraTexture texture)
    {
        if (!playing.Contains(texture)) playing.Add(texture);
    }

    public void Remove(LiveCameraTexture texture) => playing.Remove(texture);

    public void Update(float unscaledDeltaTime)
    {
        // Backwards: a texture whose feed failed takes itself out of the list.
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            // A run with a fixed frame time plays its frames faster than the clock, so a camera that takes
            // half a second to open (or to find there is none) would answer at a frame that depends on how
            // busy the machine is; such a run waits for the answer, and so comes out the same every time.
            if (runtime.FixedFrameTime) playing[i].WaitWhileOpening(OpeningWaitMs);
            playing[i].Update();
        }
    }
}
