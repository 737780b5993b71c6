/*
 * Checks which addresses WebPageOpener accepts and what process it would start for them. The start
 * callback only records the ProcessStartInfo in _started, so no browser runs, and the platform is
 * passed in so each system's opener can be tested on any machine.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Tests.Engine.App;

public sealed class WebPageOpenerTests
{
    private readonly List<ProcessStartInfo> _started = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Upper-cased to match the spelling of the runtime's own OSPlatform values, so linux becomes
    /// LINUX.
    /// </summary>
    private WebPageOpener Opener(string platform = "linux") =>
        new(new Log(LogLevel.Debug, _log), _started.Add, OSPlatform.Create(platform.ToUpperInvariant()));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("www.example.com/shop")]
    [InlineData("/etc/passwd")]
    [InlineData("../page.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    public void Anything_but_an_absolute_web_address_opens_nothing(string? address)
    {
        Assert.False(Opener().Open(address));
        Assert.Empty(_started);
    }

    [Theory]
    [InlineData("linux", "xdg-open")]
    [InlineData("osx", "open")]
    [InlineData("windows", "explorer.exe")]
    public void The_address_is_one_argument_of_the_system_opener_and_no_shell_is_involved(string platform, string opener)
    {
        Assert.True(Opener(platform).Open("https://example.com/shop?item=1&next=$(touch x); echo hi"));

        var info = Assert.Single(_started);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // Process.Start refuses a start info that fills both Arguments and ArgumentList.
        Assert.Equal("", info.Arguments);
        // Spaces come out as %20, while the characters a shell would act on stay as they are,
        // because the address travels as one list entry.
        Assert.Equal(["https://example.com/shop?item=1&next=$(touch%20x);%20echo%20hi"], info.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_program_returns_false_with_a_warning()
    {
        // Process.Start throws this exception when the program does not exist.
        var opener = new WebPageOpener(new Log(LogLevel.Debug, _log), _ => throw new Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.com"));
        Assert.Single(_log.MessagesAt(LogLevel.Warning));
    }
}
