using Goo.Platform;
using Goo.Tests.Platform.Store;
using Xunit;

namespace Goo.Tests.Platform.Services.Browser;

public sealed class SystemBrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("goobuilder://wallet-callback?code=1")]
    [InlineData("/relative/path")]
    [InlineData("--help")]
    [InlineData("")]
    public void Links_that_are_not_http_or_https_are_refused_with_a_warning(string url)
    {
        var browser = new SystemBrowser(recordOnly: true);
        using var log = new LogCapture();

        Assert.False(browser.OpenUrl(url));

        Assert.Empty(browser.Recorded);
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("https://goostudio.example/privacy")]
    [InlineData("http://127.0.0.1:5000/v0/oauth2/authorize?state=a&client_id=b")]
    [InlineData("HTTPS://Store.Example/store/apps/details?id=com.goostudio.goobuilder")]
    public void Web_links_are_recorded_in_record_only_mode(string url)
    {
        var browser = new SystemBrowser(recordOnly: true);

        Assert.True(browser.OpenUrl(url));

        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(browser.Recorded));
    }

    [Fact]
    public void The_system_handler_gets_the_link_as_one_argument_without_a_shell()
    {
        var link = new Uri("https://example.org/a b?x=1&y=$(rm -rf ~);z");

        var command = SystemBrowser.LaunchCommand(link);

        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(link.AbsoluteUri, command.FileName);
            return;
        }

        Assert.False(command.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", command.FileName);
        Assert.Equal([link.AbsoluteUri], command.ArgumentList);
    }
}
