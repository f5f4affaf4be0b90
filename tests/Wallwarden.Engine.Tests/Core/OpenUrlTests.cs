/*
 * Checks which addresses Application.OpenURL passes on, using a launcher that records the address
 * instead of opening a browser.
 */
using Wallwarden.Engine.Platform;

namespace Wallwarden.Engine.Tests.Core;

public sealed class OpenUrlTests : IDisposable
{
    private readonly List<string> _launched = [];
    private readonly TestHost _test;

    public OpenUrlTests() => _test = new TestHost(setUp: () => Application.UrlLauncher = uri =>
    {
        _launched.Add(uri.AbsoluteUri);
        return true;
    });

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData("https://example.org/help?topic=wall", "https://example.org/help?topic=wall")]
    [InlineData("HTTP://Example.org", "http://example.org/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("ftp://example.org/file", null)]
    [InlineData("example.org", null)]
    [InlineData("", null)]
    public void Only_http_and_https_addresses_reach_the_browser(string url, string? opened)
    {
        var ok = Application.OpenURL(url);
        Assert.Equal(opened is not null, ok);
        Assert.Equal(opened is null ? [] : [opened], _launched);
    }
}
