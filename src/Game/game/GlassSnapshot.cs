using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The HUD's snapshot button: with the storage permission, saves a picture of the glass (the game's column of
/// the window above the banner, drawn once without any of the controls, whatever canvas they are on) into the
/// user's pictures folder and names the folder and the file in a toast; a refusal or a failed write says so,
/// and why, in a toast and leaves no file behind.
/// </summary>
public sealed class GlassSnapshot : Component
{
    public Button? button;
    /// <summary>The HUD's group, faded out for the one frame the picture is taken from.</summary>
    public CanvasGroup? hud;
    /// <summary>Where pictures go; the user's pictures folder when null.</summary>
    public string? folder;

    bool busy;
    // The clean view held for the picture, and the HUD's group where it is on no canvas the view hides.
    CleanView? clean;
    bool hudHidden;
    float hudAlpha;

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
        HideControls();
        var rect = cam.pixelRect;
        // The banner advert strip is no part of the glass (the game frames the glass above it already).
        var bannerTop = AdNetwork.BannerTop(Runtime.Screen.Width, Runtime.Screen.Height);
        if (Runtime.Ads.BannerVisible && rect.y + rect.height > bannerTop) rect = rect with { height = MathF.Max(1, bannerTop - rect.y) };
        capture.Capture(rect, Save);
    }

    /// <summary>
    /// Hides every control for the frame the picture is read from, as the clean view does (the screen canvases,
    /// the toasts, the banner); the camera's picture behind the glass, drawn with a camera of the scene, stays in it.
    /// </summary>
    void HideControls()
    {
        clean = CleanView.For(this);
        clean.Hold();
        if (hud != null && hud.alpha > 0)
        {
            hudAlpha = hud.alpha;
            hud.alpha = 0f;
            hudHidden = true;
        }
    }

    void ShowControls()
    {
        if (hudHidden && hud != null && !hud.IsDestroyed) hud.alpha = hudAlpha;
        hudHidden = false;
        if (clean != null && !clean.IsDestroyed) clean.Release();
        clean = null;
    }

    void Save(Texture2D? picture)
    {
        ShowControls();
        busy = false;
        if (picture == null)
        {
            Failed("the window's picture could not be read", Ru ? "не удалось прочитать изображение окна" : "the window's picture could not be read");
            return;
        }
        var dir = folder ?? PicturesFolder.Find();
        if (dir == null)
        {
            Failed("this system names no pictures folder", Ru ? "в системе нет папки для изображений" : "this system has no pictures folder");
            return;
        }
        try
        {
            Directory.CreateDirectory(dir);
            var name = PicturesFolder.NewName(dir, DateTime.Now);
            SFun.SaveTextureToFile(picture, Path.Combine(dir, name));
            LastSaved = Path.Combine(dir, name + ".png");
            Log.Info("Picture of the glass saved to " + LastSaved);
            Runtime.Toasts.Show(SavedText(dir, name + ".png", Ru), ToastLength.Long);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Failed(e.Message, ReasonFor(e, dir, Ru));
        }
    }

    /// <summary>What the toast says once a picture is saved: the folder and the file's name.</summary>
    public static string SavedText(string folder, string file, bool ru) => ru
        ? "Снимок сохранён в папку " + folder + ": " + file
        : "Picture saved in " + folder + ": " + file;

    // The system's codes for a full disk and for a read-only one: Linux and macOS errno, then Windows.
    const int NoSpaceErrno = 28, ReadOnlyErrno = 30;
    const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027), WindowsWriteProtect = unchecked((int)0x80070013);

    /// <summary>Why a picture could not be written into <paramref name="folder"/>, in words for the player.</summary>
    public static string ReasonFor(Exception e, string folder, bool ru)
    {
        if (e is IOException { HResult: NoSpaceErrno or WindowsDiskFull or WindowsHandleDiskFull })
            return ru ? "на диске не осталось места" : "there is no space left on the disk";
        if (e is IOException { HResult: ReadOnlyErrno or WindowsWriteProtect } || (e is UnauthorizedAccessException && IsReadOnly(folder)))
            return ru ? "папка " + folder + " доступна только для чтения" : "the folder " + folder + " is read-only";
        if (e is UnauthorizedAccessException)
            return ru ? "нет прав на запись в папку " + folder : "the game has no permission to write to " + folder;
        if (AnyFileOnTheWay(folder))
            return ru ? "папку " + folder + " не создать: на её пути лежит файл" : "the folder " + folder + " cannot be made: a file is in its way";
        return ru ? "папка " + folder + " недоступна для записи" : "the folder " + folder + " cannot be written to";
    }

    static bool IsReadOnly(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (!info.Exists) return false;
            if (info.Attributes.HasFlag(FileAttributes.ReadOnly)) return true;
            return !OperatingSystem.IsWindows() && (info.UnixFileMode & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    // A folder cannot be made where a file is in the way, at the folder or at any folder above it.
    static bool AnyFileOnTheWay(string path)
    {
        for (var p = path; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return true;
            if (Directory.Exists(p)) return false;
        }
        return false;
    }

    void Failed(string logged, string reason)
    {
        Log.Warning("The picture of the glass was not saved: " + logged);
        Runtime.Toasts.Show((Ru ? "Не удалось сохранить снимок: " : "The picture could not be saved: ") + reason, ToastLength.Long);
    }
}
