using Vessoria.Engine;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>What the toast says when the camera backdrop cannot show the camera, in English or Russian.</summary>
public static class CameraTexts
{
    static readonly (string En, string Ru) NoCamera = ("No camera found", "Камера не найдена");
    static readonly (string En, string Ru) CannotOpen = ("The camera could not be opened", "Не удалось открыть камеру");
    static readonly (string En, string Ru) Busy = ("The camera is in use by another program", "Камера занята другой программой");
    static readonly (string En, string Ru) Disconnected = ("The camera was disconnected", "Камера отключена");

    /// <summary>The sentence for <paramref name="failure"/> in <paramref name="language"/> (Russian for "ru…", English otherwise).</summary>
    public static string For(CameraFailure failure, string language)
    {
        var text = failure switch
        {
            CameraFailure.NoDevice or CameraFailure.NotFound => NoCamera,
            CameraFailure.Busy => Busy,
            CameraFailure.Disconnected => Disconnected,
            _ => CannotOpen,
        };
        return LanguageNames.EnglishName(language) == LanguageNames.Russian ? text.Ru : text.En;
    }

    /// <summary>The sentence for <paramref name="failure"/> in the current run's language.</summary>
    public static string For(CameraFailure failure) => For(failure, GameRuntime.Current.Platform.Language);
}
