using System.Collections;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.Timing;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// A second, self-contained camera display on a screen texture: logs the cameras, opens the last one that
/// does not face the player (or the default) at the window's resolution and 60 frames a second, and keeps
/// the picture turned and in proportion. Switched off, it closes its camera, so the next start finds the
/// device free.
/// </summary>
public sealed class CamTranslater : Component
{
    /// <summary>Frames per second asked of the camera.</summary>
    const int RequestedFps = 60;
    /// <summary>Seconds between orientation steps: in practice, every frame.</summary>
    const float StepSeconds = 0.001f;

    LiveCameraTexture? texture;

    /// <summary>The camera texture it shows; a new one at each start, none while switched off.</summary>
    public LiveCameraTexture? CameraTexture => texture;
    readonly WaitForSeconds step = new(StepSeconds);

    protected override void OnEnable()
    {
        var log = Runtime.Log;
        log.Info("Initialize");
        var chosen = "";
        var devices = LiveCameraTexture.devices;
        for (var i = 0; i < devices.Count; i++)
        {
            var d = devices[i];
            log.Info("Device:" + d.name + "IS FRONT FACING:" + (d.isFrontFacing ? "True" : "False"));
            if (!d.isFrontFacing) chosen = d.name;
        }
        var screen = Runtime.Screen;
        texture = new LiveCameraTexture(chosen, screen.Width, screen.Height, RequestedFps);
        texture.Play();
        var element = GetComponent<ScreenTexture>();
        if (element != null) element.texture = texture.texture;
        StartCoroutine(Orient(texture, element, GetComponent<RatioFitter>()));
    }

    IEnumerator Orient(LiveCameraTexture cam, ScreenTexture? element, RatioFitter? fitter)
    {
        var reported = false;
        while (true)
        {
            var mirrored = cam.videoVerticallyMirrored;
            transform.LocalRotation = (mirrored ? 180f : 0f) - cam.videoRotationAngle;
            if (fitter != null) fitter.aspectRatio = (float)cam.width / cam.height;
            if (element != null) element.pixelInset = mirrored ? new Rect(1, 0, -1, 1) : new Rect(0, 0, 1, 1);
            if (!reported && cam.failure != CameraFailure.None)
            {
                reported = true;
                Runtime.Log.Warning("Camera: " + CameraTexts.For(cam.failure, "en"));
            }
            yield return step;
        }
    }

    protected override void OnDisable()
    {
        // Its orientation routine stops by itself; the camera would otherwise stay open with nobody showing it.
        texture?.Release();
        texture = null;
    }
}
