using StarTrace.Runtime;
using StarTrace.Services.Application;

namespace StarTrace.Services.Tests.Application;

/// <summary>What may leave the game as a web address, and how the desktop's opener is started.</summary>
public sealed class ApplicationHostTests
{
    private sealed class Lines : ILogSink
    {
        public readonly List<(LogLevel Level, string Line)> All = new();
        public void Write(LogLevel level, string line) => All.Add((level, line));
    }

    [Theory]
    [InlineData("https://www.example.org/page", "https://www.example.org/page")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a b", "https://example.org/a%20b")]
    public void Http_and_https_addresses_are_handed_on_in_their_plain_form(string address, string opened)
    {
        var log = new Log();
        var launcher = new LoggedUrlLauncher(log);
        new ApplicationHost(log, launcher).OpenUrl(address);
        Assert.Equal([opened], launcher.Opened.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("/usr/bin/xterm")]
    [InlineData(" https://example.org")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("https://")]
    [InlineData("")]
    public void Anything_else_is_refused_with_an_error_line_naming_it(string address)
    {
        var log = new Log();
        var lines = new Lines();
        log.AddSink(lines);
        var launcher = new LoggedUrlLauncher(log);
        new ApplicationHost(log, launcher).OpenUrl(address);
        Assert.Empty(launcher.Opened);
        var error = Assert.Single(lines.All);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains($"'{address}'", error.Line);
    }

    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_and_no_shell()
    {
        var start = SystemUrlLauncher.StartInfo(new Uri("https://example.org/a;rm -rf ~&b=`x`"));
        Assert.False(start.UseShellExecute);
        Assert.Equal(SystemUrlLauncher.Opener, start.FileName);
        Assert.Equal("", start.Arguments);
        Assert.Equal(["https://example.org/a;rm%20-rf%20~&b=%60x%60"], start.ArgumentList);
    }

    [Theory]
    [InlineData("/nonexistent/opener", "/nonexistent/opener did not start")]
    [InlineData("false", "false ended with status 1")]
    [InlineData("true", null)]
    public async Task An_opener_that_cannot_start_or_fails_is_reported_with_its_reason(string opener, string? reason)
    {
        var told = new TaskCompletionSource<string>();
        new SystemUrlLauncher(opener).Open(new Uri("https://example.org/"), r => told.TrySetResult(r));

        var first = await Task.WhenAny(told.Task, Task.Delay(TimeSpan.FromSeconds(reason == null ? 1 : 10)));
        Assert.Equal(reason != null, first == told.Task);
        if (reason != null) Assert.StartsWith(reason, await told.Task);
    }
}
