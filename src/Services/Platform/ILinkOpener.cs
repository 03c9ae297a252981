using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>Opens addresses in the application the system has for them (a browser, a store).</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Opens <paramref name="address"/>; <paramref name="onResult"/> runs once on the main thread with the outcome,
    /// at once when the address is refused, later when the outcome needs the handler's answer.
    /// </summary>
    void Open(string address, Action<LinkResult>? onResult = null);
}
