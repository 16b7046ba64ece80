/*
 * Checks which addresses WebBrowser.Open passes to a launcher and which it refuses. The
 * constructor replaces the static WebBrowser.Launch with a recorder, so the tests read a list and
 * no real browser starts.
 */
using Turfline.Platform;

namespace Turfline.Tests.Platform;

public sealed class WebBrowserTests : EngineTest
{
    readonly List<(string program, string argument)> launched = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so the list starts empty and Launch points at the
    /// list of the case now running.
    /// </summary>
    public WebBrowserTests() => WebBrowser.Launch = (program, argument) =>
    {
        launched.Add((program, argument));
        return true;
    };

    /// <summary>
    /// The second case pins the normalised form: scheme and host in lower case, and the space as
    /// %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/turfline?id=1&x=2", "https://example.com/turfline?id=1&x=2")]
    [InlineData("HTTP://Example.com/a b", "http://example.com/a%20b")]
    public void WebAddressesGoToTheOpenerAsOneArgument(string address, string argument)
    {
        Assert.True(WebBrowser.Open(address));
        var (program, passed) = Assert.Single(launched);
        Assert.Equal(argument, passed);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", program);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    [InlineData("http://")]
    public void OtherAddressesAreRefused(string? address)
    {
        Assert.False(WebBrowser.Open(address));
        // Refusal must come before the launcher is called, so a false result alone is not enough.
        Assert.Empty(launched);
        Assert.Contains("Web page not opened: only http and https addresses are allowed", log);
    }
}
