using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;



namespace Vessoria.Services.Platform;

/// <summary>Toasts of a run that shows nothing (tools, headless runs before an overlay exists): written to the log.</summary>
public sealed class LoggedToasts(GameLog log) : IToasts
{
    public void Show(string text, ToastLength length) => log.Info("Toast (" + (length == ToastLength.Long ? "long" : "short") + "): " + text);
}
