/*
 * Checks which addresses LinkPolicy lets through and what a link request reports when there is no
 * desktop to open it. Refusal returns null for an accepted address and otherwise a text with the
 * reason.
 */
using Vessoria.Engine;
using Vessoria.Services.Platform;



namespace Vessoria.Services.Tests;

public sealed class LinkPolicyTests
{
    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("HTTPS://example.org/a?b=c#d")]
    [InlineData("market://search?q=pub:Quillfern")]
    public void Web_and_store_links_may_be_opened(string address) => Assert.Null(LinkPolicy.Refusal(address));

    /// <summary>
    /// The second value need only occur within the reason. The last case has an accepted scheme but
    /// lacks the two slashes, so it is refused for its form.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("http://example.org", "\"http:\"")]
    [InlineData("file:///etc/passwd", "\"file:\"")]
    [InlineData("javascript:alert(1)", "\"javascript:\"")]
    [InlineData("mailto:someone@example.org", "\"mailto:\"")]
    [InlineData("example.org/page", "no scheme")]
    [InlineData("--help", "no scheme")]
    [InlineData("https://example.org/a b", "space")]
    [InlineData("https://example.org/\tx", "control")]
    [InlineData("https://example.org/\nx", "control")]
    [InlineData("https://example.org/\u0000", "control")]
    [InlineData("https:example.org", "not a valid")]
    public void Other_links_are_refused_with_a_reason(string address, string reason)
        => Assert.Contains(reason, LinkPolicy.Refusal(address));

    [Fact]
    public void Without_a_desktop_a_link_is_logged_and_reported_as_not_opened()
    {
        using var run = new PlatformRun();
        LinkResult? result = null;
        run.Runtime.Links.Open("https://example.org", r => result = r);
        // A null result fails this too, so the callback must have run before Open returned.
        Assert.False(result?.Opened);
        Assert.Contains(run.Log, l => l.Message.Contains("https://example.org"));
    }
}
