namespace Vessoria.Engine.Rendering;

/// <summary>Brings the playing camera textures of a runtime their new frames, once a frame before the game updates.</summary>
internal sealed class CameraTextureSystem : IFrameSystem
{
    readonly List<LiveCameraTexture> playing = new();

    public static CameraTextureSystem Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static r =>
    {
        var system = new CameraTextureSystem();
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
            if (i < playing.Count) playing[i].Update();
        }
    }
}
