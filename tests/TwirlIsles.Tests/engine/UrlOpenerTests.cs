/*
 * Runs a table of addresses through the check SystemUrlOpener.IsSafeWebAddress and then through a
 * RecordingUrlOpener, which must give the same verdict and keep the accepted addresses only.
 */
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
    [InlineData("https://example.com:8080/a#b", true)]
    [InlineData("https://xn--mnchen-3ya.de/", true)]
    [InlineData("https://[2001:db8::1]/", true)]
    [InlineData("https://example.com/caf\u00e9", true)]
    // look-alikes: each reads as a familiar address but is another one
    [InlineData("https://twitter.com/\u202Egnp.exe", false)]
    [InlineData("https://twit\u200Bter.com/twirlisles", false)]
    [InlineData("https://twitter.com\u2066/twirlisles", false)]
    [InlineData("https://\uFEFFtwitter.com/twirlisles", false)]
    [InlineData("https://twitter.com/twirlisles\u00AD", false)]
    [InlineData("https://tw\u0456tter.com/twirlisles", false)]
    [InlineData("https://twitter.com\uFF0Fevil.example/", false)]
    [InlineData("https://m\u00fcnchen.de/", false)]
    [InlineData("https://twitter.com\uD800/twirlisles", false)]
    [InlineData("https://twitter.com/\uDC00", false)]
    [InlineData("https://twitter.com@evil.example/", false)]
    [InlineData("https://twitter.com\u3164/twirlisles", false)]
    [InlineData("https://twitter.com/\U000E0041", false)]
    [InlineData("https://-twitter.com/", false)]
    [InlineData("https://twitter..com/", false)]
    [InlineData("https://example.com:99999999/", false)]
    public void Only_plain_web_addresses_are_opened(string url, bool opened)
    {
        // Asking the check directly first tells a wrong rule apart from an opener that does not
        // apply it.
        Assert.Equal(opened, SystemUrlOpener.IsSafeWebAddress(url));
        var rec = new RecordingUrlOpener();
        Assert.Equal(opened, rec.Open(url));
        // Returning false is not enough: a refused address must not be recorded either, and an
        // accepted one is recorded once.
        Assert.Equal(opened ? 1 : 0, rec.Opened.Count);
    }
}
