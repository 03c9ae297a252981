using System.Collections;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The live camera picture behind the glass, on a full-screen raw image: asks for the camera when it is
/// switched on, starts the camera a frame later, and keeps the picture upright, unmirrored and in proportion
/// every frame. A camera that fails switches the backdrop off again with a toast saying why.
/// </summary>
public sealed class rawBtn : Component
{
    /// <summary>The camera texture made at the last start; it stays (stopped) when the backdrop is switched off.</summary>
    public LiveCameraTexture? CameraTexture;
    /// <summary>True from the moment the camera plays on the raw image until the backdrop is switched off.</summary>
    public bool isEnable;

    RawImage? raw;
    RatioFitter? fitter;
    // Made once: a permission answer may come back after this object was switched off, or destroyed.
    Action<bool>? onPermission;

    protected override void OnEnable()
    {
        var permissions = Runtime.Permissions;
        if (permissions.IsGranted(PermissionNames.Camera))
        {
            StartCoroutine(StartCamera());
            return;
        }
        onPermission ??= Answered;
        permissions.Request(PermissionNames.Camera, onPermission);
    }

    void Answered(bool granted)
    {
        if (IsDestroyed || gameObject.IsDestroying) return;
        if (!granted)
        {
            gameObject.SetActive(false);
            return;
        }
        // Switched off while the player was being asked: the next switch-on starts the camera.
        if (isActiveAndEnabled) StartCoroutine(StartCamera());
    }

    IEnumerator StartCamera()
    {
        yield return null;
        raw ??= GetComponent<RawImage>();
        if (raw != null && raw.texture != null) raw.texture = null;
        if (CameraTexture != null)
        {
            if (CameraTexture.isPlaying) CameraTexture.Stop();
            // Dropped for good: its pixels and its copy on the graphics card go with it.
            CameraTexture.Release();
            CameraTexture = null;
        }
        CameraTexture = new LiveCameraTexture();
        CameraTexture.Play();
        if (!CameraTexture.isPlaying)
        {
            Failed(CameraTexture.failure);
            yield break;
        }
        if (raw != null) raw.texture = CameraTexture.texture;
        isEnable = true;
    }

    protected override void Update()
    {
        var cam = CameraTexture;
        if (cam == null) return;
        if (isEnable && !cam.isPlaying && cam.failure != CameraFailure.None)
        {
            Failed(cam.failure);
            return;
        }
        var mirrored = cam.videoVerticallyMirrored;
        transform.LocalRotation = (mirrored ? 180f : 0f) - cam.videoRotationAngle;
        fitter ??= GetComponent<RatioFitter>();
        if (fitter != null) fitter.aspectRatio = (float)cam.width / (float)cam.height;
        raw ??= GetComponent<RawImage>();
        if (raw != null) raw.uvRect = mirrored ? new Rect(1, 0, -1, 1) : new Rect(0, 0, 1, 1);
    }

    void Failed(CameraFailure failure)
    {
        Runtime.Toasts.Show(CameraTexts.For(failure), ToastLength.Long);
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        CameraTexture?.Stop();
        isEnable = false;
    }
}
