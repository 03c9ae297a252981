using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;



namespace Vessoria.Services.Platform;

/// <summary>Links of a run without a desktop to open them in (headless runs, tests): logged, reported as not opened.</summary>
public sealed class LoggedLinks(GameLog log) : ILinkOpener
{
    public void Open(string address, Action<LinkResult>? onResult = null)
    {
        var refusal = LinkPolicy.Refusal(address);
        log.Info("Link not opened (" + (refusal ?? "no desktop to open it in") + "): " + address);
        onResult?.Invoke(LinkResult.Failed(refusal ?? "There is nothing here to open links with."));
    }
}
