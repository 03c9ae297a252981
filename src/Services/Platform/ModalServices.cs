using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Services.Platform;

/// <summary>Registers a service that draws over the game and takes the input while it shows (a dialog, a text sheet).</summary>
static class ModalServices
{
    /// <summary>
    /// The runtime's <typeparamref name="T"/>, made and registered the first time as its service, an overlay, a
    /// frame system among the modals, and an input modal.
    /// </summary>
    public static T Install<T>(GameRuntime runtime, Func<GameRuntime, T> make) where T : class, IFrameSystem, IOverlay, IModal
    {
        if (runtime.Services.Get<T>() is { } installed) return installed;
        var service = make(runtime);
        runtime.Services.Set(service);
        runtime.Overlays.Add(service);
        runtime.FrameSystems.Add(FrameOrder.Modals, service);
        runtime.Input.AddModal(service);
        return service;
    }
}
