using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://twitter.com/twirlisles", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/`rm -rf ~`", false)]
    [InlineData("https://example.com/\"; xcalc; \"", false)]
    [InlineData("--help", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_web_addresses_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, SystemUrlOpener.IsSafeWebAddress(url));
        var rec = new RecordingUrlOpener();
        Assert.Equal(opened, rec.Open(url));
        Assert.Equal(opened ? 1 : 0, rec.Opened.Count);
    }
}
