using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The HUD's snapshot button: with the storage permission, saves a picture of the glass (the game's column of
/// the window above the banner, drawn once without the HUD) into the user's pictures folder and names the file in a toast; a
/// refusal or a failed write says so in a toast and leaves no file behind.
/// </summary>
public sealed class GlassSnapshot : Component
{
    public Button? button;
    /// <summary>The HUD's group, faded out for the one frame the picture is taken from.</summary>
    public CanvasGroup? hud;
    /// <summary>Where pictures go; the user's pictures folder when null.</summary>
    public string? folder;

    bool busy;

    /// <summary>The file the last snapshot was saved to.</summary>
    public string? LastSaved { get; private set; }

    protected override void Start() => button?.onClick.AddListener(Take);

    bool Ru => LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian;

    /// <summary>Asks for the storage permission, then takes the picture.</summary>
    public void Take()
    {
        if (busy) return;
        SoundController.Instance?.Play("click", false);
        busy = true;
        Runtime.Permissions.Request(PermissionNames.WriteExternalStorage, granted =>
        {
            if (granted)
            {
                Capture();
                return;
            }
            busy = false;
            Runtime.Toasts.Show(Ru ? "Без доступа к памяти снимок не сохранить" : "Saving a picture needs the storage permission", ToastLength.Long);
        });
    }

    void Capture()
    {
        var capture = Runtime.Services.Get<IFrameCapture>();
        var cam = Game.Instance?.drink?.cam ?? Camera.main;
        if (capture == null || cam == null)
        {
            busy = false;
            Runtime.Toasts.Show(Ru ? "Снимок можно сделать только в окне игры" : "Pictures can only be taken in the game's window", ToastLength.Long);
            return;
        }
        if (hud != null) hud.alpha = 0f;
        var rect = cam.pixelRect;
        // The banner advert strip is no part of the glass (the game frames the glass above it already).
        var bannerTop = Runtime.Screen.Height * (1 - AdNetwork.BannerHeightFraction);
        if (Runtime.Ads.BannerVisible && rect.y + rect.height > bannerTop) rect = rect with { height = MathF.Max(1, bannerTop - rect.y) };
        capture.Capture(rect, Save);
    }

    void Save(Texture2D? picture)
    {
        if (hud != null) hud.alpha = 1f;
        busy = false;
        if (picture == null)
        {
            Failed("the window's picture could not be read");
            return;
        }
        var dir = folder ?? PicturesFolder.Find();
        if (dir == null)
        {
            Failed("this system names no pictures folder");
            return;
        }
        try
        {
            Directory.CreateDirectory(dir);
            var name = PicturesFolder.NewName(dir, DateTime.Now);
            SFun.SaveTextureToFile(picture, Path.Combine(dir, name));
            LastSaved = Path.Combine(dir, name + ".png");
            Log.Info("Picture of the glass saved to " + LastSaved);
            Runtime.Toasts.Show((Ru ? "Снимок сохранён: " : "Picture saved: ") + name + ".png", ToastLength.Long);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Failed(e.Message);
        }
    }

    void Failed(string reason)
    {
        Log.Warning("The picture of the glass was not saved: " + reason);
        Runtime.Toasts.Show(Ru ? "Не удалось сохранить снимок" : "The picture could not be saved", ToastLength.Long);
    }
}
