/*
 * Pins down what XdgLinkOpener does with an address: web addresses reach the launcher as one
 * escaped argument, others are refused with a warning. A delegate passed to the opener replaces
 * the real process start, so no browser opens. xUnit builds a new instance for each case, so the
 * log and the list of starts begin empty.
 */
using System.ComponentModel;
using System.Diagnostics;
using Crossmere.Desktop.Services;

namespace Crossmere.Desktop.Tests.Services;

public class XdgLinkOpenerTests
{
    private readonly RecordingLog _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    private XdgLinkOpener Opener() => new(_log, start =>
    {
        _started.Add(start);
        return true;
    });

    [Theory]
    [InlineData("https://example.com/crossmere", "https://example.com/crossmere")]
    [InlineData("http://example.com/a b?q=1;rm -rf ~", "http://example.com/a%20b?q=1;rm%20-rf%20~")]
    [InlineData("HTTPS://Example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void WebAddressesGoToXdgOpenAsOneArgumentWithoutAShell(string address, string argument)
    {
        Assert.True(Opener().Open(address));

        var start = Assert.Single(_started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // Shows that the address travels only through ArgumentList, where its spaces and
        // semicolons cannot split it into more arguments.
        Assert.Equal("", start.Arguments);
        Assert.Equal([argument], start.ArgumentList);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("https://")]
    [InlineData("https://example.com/\nsecond line")]
    public void AnythingButAWebAddressIsRefusedWithALogLine(string? address)
    {
        Assert.False(Opener().Open(address));

        Assert.Empty(_started);
        var line = Assert.Single(_log.Warnings);
        Assert.Contains("only http and https", line);
        // One case holds a line break, which must not spread its refusal over two log lines.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void AMissingXdgOpenIsLoggedNotThrown()
    {
        // Process.Start throws this exception when the program cannot be found.
        var opener = new XdgLinkOpener(_log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.com"));
        Assert.Contains("xdg-open is not available", Assert.Single(_log.Warnings));
    }
}
