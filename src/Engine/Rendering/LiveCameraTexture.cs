namespace Vessoria.Engine.Rendering;

/// <summary>
/// A texture that shows what a camera sees. <see cref="Play"/> opens the device without waiting for it;
/// each frame the newest picture, if one came, replaces the texture's pixels. A feed that fails stops
/// the texture and says why in <see cref="failure"/>.
/// </summary>
public sealed class LiveCameraTexture
{
    /// <summary>Side of the black picture shown before the first frame arrives.</summary>
    const int PlaceholderSide = 16;

    readonly GameRuntime runtime;
    ICameraFeed? feed;
    bool waitedForOpening;

    /// <summary>A texture for the platform's default camera at its own settings.</summary>
    public LiveCameraTexture() : this("", 0, 0, 0) { }

    /// <summary>A texture for the camera named <paramref name="deviceName"/> (empty: the default one) at the size and rate asked for.</summary>
    public LiveCameraTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        runtime = GameRuntime.Current;
        this.deviceName = deviceName ?? "";
        this.requestedWidth = Math.Max(0, requestedWidth);
        this.requestedHeight = Math.Max(0, requestedHeight);
        this.requestedFPS = Math.Max(0, requestedFPS);
        texture = new Texture2D("Camera " + (this.deviceName.Length > 0 ? this.deviceName : "default"), PlaceholderSide, PlaceholderSide);
        texture.SetPixels(new byte[PlaceholderSide * PlaceholderSide * 4], PlaceholderSide, PlaceholderSide);
    }

    /// <summary>The cameras of the current run, in the platform's order.</summary>
    public static IReadOnlyList<CameraDevice> devices => CameraDevices.Of(GameRuntime.Current).Devices;

    public string deviceName { get; }
    public int requestedWidth { get; }
    public int requestedHeight { get; }
    public int requestedFPS { get; }

    /// <summary>What raw images and screen textures draw: the latest frame.</summary>
    public Texture2D texture { get; }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/> or a failure.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Why the camera stopped by itself; None while it runs or after a plain stop.</summary>
    public CameraFailure failure { get; private set; }

    /// <summary>Whether a frame has arrived since the last <see cref="Play"/>.</summary>
    public bool didUpdateThisFrame { get; private set; }

    /// <summary>Frames shown since the texture was made.</summary>
    public int frameCount { get; private set; }

    /// <summary>Degrees clockwise that the picture must be turned to stand upright.</summary>
    public int videoRotationAngle => feed?.RotationAngle ?? 0;

    /// <summary>Whether the picture arrives upside down.</summary>
    public bool videoVerticallyMirrored => feed?.VerticallyMirrored ?? false;

    /// <summary>The picture's size in pixels (the small placeholder's until the first frame).</summary>
    public int width => texture.width;
    public int height => texture.height;

    /// <summary>Opens the camera and starts showing its frames; does nothing while already playing.</summary>
    public void Play()
    {
        if (isPlaying) return;
        if (texture.IsReleased) throw new InvalidOperationException("The camera texture was released.");
        failure = CameraFailure.None;
        waitedForOpening = false;
        feed = CameraDevices.Of(runtime).Open(deviceName, requestedWidth, requestedHeight, requestedFPS);
        isPlaying = true;
        CameraTextureSystem.Of(runtime).Add(this);
        runtime.Log.Info("Camera " + Describe() + " opening.");
    }

    /// <summary>Closes the camera; the last frame stays on the texture.</summary>
    public void Stop()
    {
        if (!isPlaying) return;
        Close();
        runtime.Log.Info("Camera " + Describe() + " stopped.");
    }

    /// <summary>Stops the camera and frees the texture's pixels; the texture draws nothing afterwards.</summary>
    public void Release()
    {
        Stop();
        texture.Release();
    }

    void Close()
    {
        isPlaying = false;
        CameraTextureSystem.Of(runtime).Remove(this);
        var f = feed;
        feed = null;
        f?.Dispose();
    }

    /// <summary>Takes the newest frame; called once a frame while playing.</summary>
    internal void Update()
    {
        didUpdateThisFrame = false;
        var f = feed;
        if (f == null) return;
        if (f.TryTakeFrame(runtime.Time.realtimeSinceStartup, out var rgba) && f.Width > 0 && f.Height > 0)
        {
            texture.SetPixels(rgba, f.Width, f.Height);
            didUpdateThisFrame = true;
            frameCount++;
        }
        if (f.State != CameraFeedState.Failed) return;
        failure = f.Failure == CameraFailure.None ? CameraFailure.CannotOpen : f.Failure;
        runtime.Log.Warning("Camera " + Describe() + " failed: " + failure + ".");
        Close();
    }

    /// <summary>
    /// Waits, up to <paramref name="timeoutMs"/>, while a worker is still opening the feed; once for each
    /// <see cref="Play"/>, so a device that never answers costs one wait, not one a frame.
    /// </summary>
    internal void WaitWhileOpening(int timeoutMs)
    {
        if (waitedForOpening || feed == null) return;
        waitedForOpening = true;
        feed.WaitWhileOpening(timeoutMs);
    }

    string Describe() => deviceName.Length > 0 ? "\"" + deviceName + "\"" : "(default)";
}
