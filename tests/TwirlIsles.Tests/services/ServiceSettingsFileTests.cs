/*
 * Checks how ServiceSettingsFile.Load treats a settings file that is missing, partly wrong,
 * unreadable, marked with a byte-order mark or not a regular file. The tests go through one
 * helper, which can put text at the path first, then loads the settings and captures what the
 * loader reported. They compare the result with a fresh ServiceSettings rather than with literal
 * defaults, so most defaults can change without touching the tests. xUnit builds a new instance
 * per test, so no test sees another's file.
 */
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Tests.Services;

/// <summary>The service settings file: defaults written when missing, and every value checked on its own.</summary>
public class ServiceSettingsFileTests : TempFolderTests
{
    private string FilePath => Path.Combine(dir, ServiceSettingsFile.DefaultFileName);

    /// <summary>
    /// The base class only picks a unique path, so the folder has to be created here before a test
    /// can write into it.
    /// </summary>
    public ServiceSettingsFileTests() : base("twirl-settings-") => Directory.CreateDirectory(dir);

    /// <summary>
    /// With null text nothing is written, so the loader meets whatever is already at the path: no
    /// file, the result of an earlier call, or a file the test made itself.
    /// </summary>
    private ServiceSettings Load(string text, out string report)
    {
        if (text != null) File.WriteAllText(FilePath, text);
        var w = new StringWriter();
        var s = ServiceSettingsFile.Load(FilePath, w);
        report = w.ToString();
        return s;
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_as_them()
    {
        var s = Load(null, out string report);
        Assert.Equal("", report);
        Assert.True(File.Exists(FilePath));
        Assert.Contains("\"studioTwitter\": \"https://twitter.com/twirlisles\"", File.ReadAllText(FilePath));

        // The second load reads the file that the first one wrote, so this covers the round trip
        // from written defaults back to settings. An empty report means the loader accepts its own
        // output without complaint.
        var again = Load(null, out report);
        Assert.Equal("", report);
        var d = new ServiceSettings();
        Assert.Equal(d.achievements, again.achievements);
        Assert.Equal(
            new object[] { d.leaderboardScore, d.leaderboardStreak, d.interstitialUnit, d.studioStorePage, d.personalYoutube, d.profileName, d.signedInAtStart, d.adverts, d.advertLoadSeconds },
            new object[] { again.leaderboardScore, again.leaderboardStreak, again.interstitialUnit, again.studioStorePage, again.personalYoutube, again.profileName, again.signedInAtStart, again.adverts, again.advertLoadSeconds });
        Assert.Equal(d.achievements, s.achievements);
    }

    [Fact]
    public void Each_usable_value_is_taken_and_each_damaged_one_keeps_its_default_and_is_reported()
    {
        // The JSON holds a comment and a trailing comma as well as wrong values. Both must be
        // tolerated, or the good values around them would be lost too.
        var s = Load("""
            {
              // a player's edits, some of them wrong
              "leaderboards": { "score": "CgkIboardscore01", "streak": "two words" },
              "achievements": ["CgkIach1", 7, "CgkIach3"],
              "adverts": { "enabled": false, "interstitialUnit": "ca-app-pub-1234/5678", "loadSeconds": 9000 },
              "localProfile": { "name": "Mira", "signedInAtStart": "no" },
              "pages": {
                "studioTwitter": "https://example.com/studio?a=1&b=2",
                "studioFacebook": "file:///bin/sh",
                "studioYoutube": "https://example.com/a b",
                "personalTwitter": "javascript:alert(1)",
                "studioStorePage": 42,
                "studioBlog": "https://example.com"
              },
              "colour": "red",
            }
            """, out string report);
        var d = new ServiceSettings();
        Assert.Equal("CgkIboardscore01", s.leaderboardScore);
        Assert.Equal(d.leaderboardStreak, s.leaderboardStreak);
        // Achievements are checked by position. The number 7 at index 1 falls back to the default
        // for index 1, while its neighbours are kept. Only three entries are given, so indexes 3
        // and 4 also come from the defaults.
        Assert.Equal(new[] { "CgkIach1", d.achievements[1], "CgkIach3", d.achievements[3], d.achievements[4] }, s.achievements);
        Assert.False(s.adverts);
        Assert.Equal("ca-app-pub-1234/5678", s.interstitialUnit);
        Assert.Equal(d.advertLoadSeconds, s.advertLoadSeconds);
        Assert.Equal("Mira", s.profileName);
        Assert.Equal(d.signedInAtStart, s.signedInAtStart);
        Assert.Equal("https://example.com/studio?a=1&b=2", s.studioTwitter);
        Assert.Equal(d.studioFacebook, s.studioFacebook);
        Assert.Equal(d.studioYoutube, s.studioYoutube);
        Assert.Equal(d.personalTwitter, s.personalTwitter);
        Assert.Equal(d.studioStorePage, s.studioStorePage);
        // The report must name the bad entry achievements[1] and also the list itself, besides
        // unknown keys such as studioBlog and colour.
        foreach (var named in new[] { "\"streak\"", "achievements[1]", "\"achievements\"", "\"loadSeconds\"", "\"signedInAtStart\"",
                     "\"studioFacebook\"", "\"studioYoutube\"", "\"personalTwitter\"", "\"studioStorePage\"", "\"studioBlog\"", "\"colour\"" })
            Assert.Contains(named, report);
        Assert.DoesNotContain("\"score\"", report);
        Assert.DoesNotContain("\"studioTwitter\"", report);
    }

    /// <summary>
    /// The cases are an object cut off midway, a root that is an array, an empty file and control
    /// characters followed by plain text.
    /// </summary>
    [Theory]
    [InlineData("{ \"pages\": { \"studioTwitter\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_gives_the_defaults_and_is_left_as_it_is(string text)
    {
        var s = Load(text, out string report);
        Assert.Contains(ServiceSettingsFile.DefaultFileName, report);
        Assert.Equal(new ServiceSettings().studioTwitter, s.studioTwitter);
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read_like_any_other()
    {
        // Windows Notepad starts its UTF-8 files with a byte-order mark.
        var text = "{ \"localProfile\": { \"name\": \"Mira\" }, \"adverts\": { \"enabled\": false } }";
        // The bytes are written directly so the mark is certain to be there. Load then gets null,
        // since passing text would overwrite this file.
        File.WriteAllBytes(FilePath, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(text)]);
        var s = Load(null, out string report);
        Assert.Equal("", report);
        Assert.Equal(("Mira", false), (s.profileName, s.adverts));
    }

    [SkippableFact]
    public void A_settings_file_that_is_a_FIFO_is_refused_at_once_and_not_replaced()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a FIFO made with mkfifo");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", FilePath)) mk.WaitForExit();
        // Opening a FIFO for reading normally blocks until a writer appears, and none does here.
        // Loading on a task with a time limit turns such a hang into a failed assertion instead of
        // a stuck test run.
        var load = Task.Run(() => (settings: Load(null, out string report), report));
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "reading the FIFO hung the start");
        Assert.Contains("not a regular file", load.Result.report);
        Assert.Equal(new ServiceSettings().studioTwitter, load.Result.settings.studioTwitter);
        // A FIFO has length 0, so a file with content here would mean that defaults had been
        // written in its place.
        Assert.False(File.Exists(FilePath) && new FileInfo(FilePath).Length > 0);
    }
}
