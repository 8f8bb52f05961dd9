/*
 * Follows page addresses from the settings file through the credits and character buttons to the
 * system's opener. A recording browser shows which address a button asks for, and BrokenOpener
 * shows that a failing one stops neither the buttons nor a social unlock. The last test runs the
 * real SystemUrlOpener against shell scripts that stand where the system's commands would be
 * found, and reads from their log what arrived.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Services;

/// <summary>The page addresses: from the settings file to the buttons, and from there to the system's opener.</summary>
public class PageAddressTests : TempFolderTests
{
    /// <summary>
    /// PATH and the error stream belong to the whole process, so they are swapped and put back
    /// while this lock is held.
    /// </summary>
    private static readonly object PathLock = new();

    /// <summary>
    /// The folder must exist before the tests write into it, as File.WriteAllText does not create
    /// folders.
    /// </summary>
    public PageAddressTests() : base("twirl-pages-") => Directory.CreateDirectory(dir);

    [Fact]
    public void The_buttons_open_the_addresses_of_the_settings_file_and_a_dangerous_one_is_never_handed_over()
    {
        string file = Path.Combine(dir, ServiceSettingsFile.DefaultFileName);
        File.WriteAllText(file, """{ "pages": { "studioTwitter": "https://example.com/our-news", "studioFacebook": "file:///bin/sh" } }""");
        var game = HeadlessGame.Create(settings: Save(Record(50)), recordSounds: false,
            configure: o => o.ServiceSettingsFile = file);
        game.ToMenu();
        game.TapNode("MMInfo");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Credits));
        game.StepSeconds(1.5f);
        game.TapNode("CTwitter");
        game.TapNode("CFacebook");
        // The web address from the file is used as written. The file: address is not, and the
        // button opens a web page of the game's own instead.
        Assert.Equal(new[] { "https://example.com/our-news", "https://www.facebook.com/twirlisles" }, game.Browser.Opened);
    }

    /// <summary>An opener that breaks on every address, as a host without a browser might.</summary>
    private sealed class BrokenOpener : IUrlOpener
    {
        public int Asked;

        public bool Open(string url)
        {
            // Counting comes before the throw, so Asked shows that a request arrived even though
            // it failed.
            Asked++;
            throw new InvalidOperationException("no browser here");
        }
    }

    [Fact]
    public void A_browser_that_breaks_stops_no_button_and_takes_no_social_unlock_back()
    {
        var opener = new BrokenOpener();
        var store = new MemorySettingsStore();
        store.SetString("stats", "40|0|8|0|2|1|1|1");
        // Ten flags, one for each character from 0 to 9; the last one, character 9, is still
        // locked.
        store.SetString("uc", "1|1|1|1|1|1|1|1|1|0");
        var game = HeadlessGame.Create(settings: store, recordSounds: false, configure: o => o.Browser = opener);
        game.ToMenu();

        game.TapNode("MMInfo");
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns && game.Node("CTwitter").ActiveInHierarchy, 300));
        game.TapNode("CTwitter");
        Assert.Equal(1, opener.Asked);
        game.TapNode("CBack");
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);

        // Character 9 is offered for the studio's Twitter page: asking for the page unlocks it.
        game.StepSeconds(0.5f);
        game.TapNode("MMCharacter");
        game.StepSeconds(0.6f);
        game.TapNode("CMRight");
        Assert.Equal(9, game.CharacterMenu.charSelected);
        game.TapNode("CMOK");
        Assert.Equal(2, opener.Asked);
        Assert.True(game.CharacterMenu.charUnlocked[9]);
        // The unlock must be in the saved flags as well as in the menu's array, or it would be
        // gone after a restart.
        Assert.Equal("1", game.Settings.GetString("uc", null).Split('|')[9]);
    }

    [SkippableFact]
    public void The_system_opener_gets_the_address_as_one_argument_and_refuses_anything_but_web_addresses()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        string bin = Path.Combine(dir, "bin");
        string log = Path.Combine(dir, "opened.txt");
        Directory.CreateDirectory(bin);
        // Records how many arguments it got and each one as it arrived: a shell in between would split or expand them.
        string script = "#!/bin/sh\nprintf '%s\\n' \"$#\" >> '" + log + "'\nfor a in \"$@\"; do printf '[%s]\\n' \"$a\" >> '" + log + "'; done\n";
        // Both command names get the script, so the test works whichever of the two the opener
        // starts on the system at hand.
        foreach (var name in new[] { "xdg-open", "open" })
        {
            string p = Path.Combine(bin, name);
            File.WriteAllText(p, script);
            File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // In a shell, $(id) would run a command and &, ; and | would split the line. They arrive
        // unchanged if the address is handed over as a single argument.
        const string address = "https://example.com/p?q=$(id)&x=1;y|z";
        string[] refused =
        {
            "file:///bin/sh", "javascript:alert(1)", "ftp://example.com/x", "https://example.com/a b",
            "https://example.com/`id`", "https://example.com/\"; xcalc; \"", "--version", "/usr/bin/xcalc",
        };

        var errors = new StringWriter();
        bool opened;
        lock (PathLock)
        {
            string oldPath = System.Environment.GetEnvironmentVariable("PATH");
            var oldError = Console.Error;
            // PATH is replaced, not extended, so the real commands cannot be found by name and no
            // browser opens during the test.
            System.Environment.SetEnvironmentVariable("PATH", bin);
            Console.SetError(errors);
            try
            {
                var opener = new SystemUrlOpener();
                foreach (var url in refused) Assert.False(opener.Open(url), url);
                opened = opener.Open(address);
            }
            finally
            {
                // Restoring in finally keeps a failed assertion above from leaving later tests
                // with the changed PATH and error stream.
                Console.SetError(oldError);
                System.Environment.SetEnvironmentVariable("PATH", oldPath);
            }
        }

        Assert.True(opened);
        string expected = "1\n[" + address + "]\n";
        // The script runs in a process of its own and may still be writing when Open returns. The
        // loop waits up to 100 times 50 ms, five seconds, and compares lengths so that a
        // half-written log is not taken for the result.
        for (int i = 0; i < 100 && (!File.Exists(log) || File.ReadAllText(log).Length < expected.Length); i++) Thread.Sleep(50);
        // The exact text also proves that the refused addresses started nothing, since a script
        // started for one of them would have added its own lines.
        Assert.Equal(expected, File.ReadAllText(log));
        foreach (var url in refused) Assert.Contains("refused to open '" + url + "'", errors.ToString());
    }
}
