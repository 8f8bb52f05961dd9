/*
 * Drives the settings panel through a headless game with keys, pad buttons and taps, then checks
 * the live scene, the settings held in memory and the JSON file on disk. Tests that need the panel
 * reach it through OpenSettings from the main menu, or through the pause panel during a run. The
 * rows stand in the order music, effects, full screen, reduced motion, back (0 to 4), and the key
 * sequences depend on that order and on music having the focus first. A restart is a second game
 * built on the same path, so the file is what carries the settings across. The last test leaves
 * the panel out and compares two crashes that differ only in reduced motion.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using TwirlIsles.Tests.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

/// <summary>
/// The settings panel on real files: what the player sets is saved in the settings file beside the save,
/// comes back at the next start, keeps the file's other settings, and a damaged value costs only itself.
/// </summary>
public class SettingsPanelTests : TempFolderTests
{
    private string SettingsPath => Path.Combine(dir, ServiceSettingsFile.DefaultFileName);

    /// <summary>
    /// The folder has to exist before a test body runs, because some tests write the settings file
    /// before any game has started.
    /// </summary>
    public SettingsPanelTests() : base("twirl-options-") => Directory.CreateDirectory(dir);

    /// <summary>
    /// Volumes move in float steps of 0.1, so 1 - 0.1 - 0.1 need not equal 0.8 exactly; the
    /// tolerance is far below one step.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-4f, expected + 1e-4f);

    /// <summary>
    /// Builds a new game on the same settings path with each call, so a second call in one test
    /// plays the part of closing and starting again.
    /// </summary>
    private HeadlessGame Start() =>
        AtMenu(ReturningStats, configure: o => o.ServiceSettingsFile = SettingsPath, recordSounds: false);

    /// <summary>From the main menu to the settings panel with keys: up from start is the gear in the corner.</summary>
    private static void OpenSettings(HeadlessGame game)
    {
        game.Press(Key.Up);
        Assert.Equal("MMSettings", game.Focus.Focused.Name);
        game.Press(Key.Enter);
        Assert.Equal(OptionsPanel.Page.Settings, game.Options.Showing);
        Assert.False(game.Options.HoldsScene); // the menu goes on beneath
    }

    [Fact]
    public void Settings_are_saved_as_they_change_and_restored_at_the_next_start()
    {
        var game = Start();
        // Edits the file while the game runs, so the panel's later writes must keep what the file
        // holds now, not what was loaded at the start. The game has to be started first, since
        // this line reads a file the test itself never creates.
        File.WriteAllText(SettingsPath, File.ReadAllText(SettingsPath).Replace("\"Islander\"", "\"Mara\""));
        OpenSettings(game);
        game.Press(Key.Left);  // music 100% → 90%
        game.Press(Key.Left);  // → 80%
        game.Press(Key.Down);
        game.Press(Key.Left);  // effects → 90%
        game.Press(Key.Down);
        game.Press(Key.Enter); // full screen on
        game.Press(Key.Down);
        game.Press(Key.Right); // reduced motion on
        // The choices must take effect at once, while the panel is still open.
        Assert.True(game.Scene.Window.fullscreen);
        Near(0.8f, game.Scene.Audio.MusicVolume);
        Near(0.9f, game.Scene.Audio.EffectsVolume);
        Assert.True(game.Hud.ReducedMotion);
        game.Press(Key.Back);
        Assert.False(game.Options.IsOpen);
        // Closing the panel must hand the keys back to the game.
        Assert.True(game.Controls.KeysLive);

        var report = new StringWriter();
        var read = ServiceSettingsFile.Load(SettingsPath, report);
        // An empty report means the loader found nothing to complain about in what the panel
        // wrote.
        Assert.Equal("", report.ToString());
        Assert.Equal("Mara", read.profileName); // the player's own edit survives the panel's writes
        Assert.False(File.Exists(SettingsPath + ".tmp"));

        var again = Start();
        Near(0.8f, again.Options.Settings.musicVolume);
        Near(0.8f, again.Scene.Audio.MusicVolume);
        Near(0.9f, again.Scene.Audio.EffectsVolume);
        Assert.True(again.Hud.ReducedMotion);
        // The HUD and the run controls each hold their own reduced motion flag, so a restart has
        // to set both.
        Assert.True(again.Controls.reducedMotion);
        Assert.True(again.Scene.Window.fullscreen, "the saved full screen is asked of the window at start");
    }

    /// <summary>
    /// Pairs a key with the raw JSON text put in its place, quotes included: a wrong type, a number
    /// outside 0 to 1, or null.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "musicVolume", "\"loud\"" },
        { "musicVolume", "1.5" },
        { "effectsVolume", "-0.1" },
        { "effectsVolume", "null" },
        { "reducedMotion", "\"yes\"" },
        { "fullscreen", "1" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_bad_value_keeps_its_default_and_is_reported_while_the_good_ones_are_taken(string key, string bad)
    {
        // The good values differ from the starting 100% and off, so a loader that dropped the
        // whole section because of one bad entry would fail here.
        var values = new Dictionary<string, string>
        {
            ["musicVolume"] = "0.3", ["effectsVolume"] = "0.4", ["fullscreen"] = "true", ["reducedMotion"] = "true",
        };
        values[key] = bad;
        // Values go in unquoted, as raw JSON. For musicVolume and 1.5 the text begins { "options":
        // { "musicVolume": 1.5, "effectsVolume": 0.4, and so on.
        File.WriteAllText(SettingsPath, "{ \"options\": { " + string.Join(", ", values.Select(v => $"\"{v.Key}\": {v.Value}")) + " } }");
        var report = new StringWriter();
        var o = ServiceSettingsFile.Load(SettingsPath, report).options;
        Assert.Contains("\"" + key + "\"", report.ToString());
        var d = new Game.Hub.PlayerSettings();
        // Only the damaged key is expected at the default of a fresh PlayerSettings. With
        // musicVolume damaged, effects must still load as 0.4 and both switches as true.
        Assert.Equal(key == "musicVolume" ? d.musicVolume : 0.3f, o.musicVolume, 4);
        Assert.Equal(key == "effectsVolume" ? d.effectsVolume : 0.4f, o.effectsVolume, 4);
        Assert.Equal(key == "reducedMotion" ? d.reducedMotion : true, o.reducedMotion);
        Assert.Equal(key == "fullscreen" ? d.fullscreen : true, o.fullscreen);
    }

    [Fact]
    public void A_file_that_is_not_settings_is_kept_aside_and_the_new_choice_still_saved()
    {
        File.WriteAllText(SettingsPath, "{ this is not json");
        var game = AtMenu(ReturningStats, configure: o => o.ServiceSettingsFile = SettingsPath, recordSounds: false);
        OpenSettings(game);
        game.Press(Key.Down);
        game.Press(Key.Left); // effects 90%

        // The unreadable text must survive unchanged under the .damaged name, while the settings
        // path gets a new file that loads without a report.
        Assert.Equal("{ this is not json", File.ReadAllText(SettingsPath + ".damaged"));
        var report = new StringWriter();
        var read = ServiceSettingsFile.Load(SettingsPath, report);
        Assert.Equal("", report.ToString());
        Near(0.9f, read.options.effectsVolume);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_keeps_the_choice_for_the_session()
    {
        var game = Start();
        // The game has already loaded its settings by now; a folder under the file's name makes
        // the later save fail, not the start.
        File.Delete(SettingsPath);
        Directory.CreateDirectory(SettingsPath); // a folder where the file should be
        OpenSettings(game);
        game.Press(Key.Right); // already 100%: nothing to save
        game.Press(Key.Left);
        // The failed save must neither undo the new volume nor close the panel.
        Near(0.9f, game.Scene.Audio.MusicVolume);
        Assert.Equal(OptionsPanel.Page.Settings, game.Options.Showing);
    }

    [Fact]
    public void Settings_from_the_pause_panel_hold_the_run_and_back_returns_to_the_pause_panel()
    {
        var game = Returning();
        game.StartRun();
        game.Step(30);
        game.Press(Key.P);
        // Taken once the run is paused, and compared at the end to show that opening, using and
        // leaving the settings did not advance the game by a frame.
        long frame = game.Frame;
        game.Press(Key.Down);
        game.Press(Key.Enter);
        Assert.Equal(OptionsPanel.Page.Settings, game.Options.Showing);
        Assert.True(game.Options.HoldsScene);
        game.Press(PadButton.DpadLeft);
        Near(0.9f, game.Scene.Audio.MusicVolume);
        game.Press(PadButton.East);
        // Back goes up one level only, to the pause panel with its Settings item still focused,
        // and the run stays paused.
        Assert.Equal(OptionsPanel.Page.Pause, game.Options.Showing);
        Assert.Equal(OptionsPanel.Item.Settings, game.Options.FocusedItem);
        Assert.Equal(frame, game.Frame);
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    [Fact]
    public void The_panel_rows_answer_the_pointer_too()
    {
        var game = Start();
        OpenSettings(game);
        var o = game.Options;
        // The second argument places the tap along the row: -0.8 is near the left end and lowers
        // the value, 0.8 is near the right end and raises it.
        game.Tap(o.ScreenPointOfRow(0, -0.8f)); // the left end of the music row lowers it
        Near(0.9f, o.Settings.musicVolume);
        game.Tap(o.ScreenPointOfRow(0, 0.8f));
        Near(1f, o.Settings.musicVolume);
        game.Tap(o.ScreenPointOfRow(3));
        Assert.True(o.Settings.reducedMotion);
        game.Tap(o.ScreenPointOfRow(4)); // back
        Assert.False(o.IsOpen);
    }

    [Fact]
    public void Reduced_motion_takes_the_flash_and_the_shake_out_of_a_crash()
    {
        // The camera's height through the first frames of the crash, and whether the flash lit.
        List<float> Crash(bool reduced, out bool flashed)
        {
            // Both calls use the same seed and the same key rhythm, so the two crashes can differ
            // only through the reduced motion flags.
            var game = Returning(seed: 3);
            game.Hud.SetReducedMotion(reduced);
            game.Controls.reducedMotion = reduced;
            game.StartRun();
            // Presses Space every sixth frame until the run crashes; the cap of 3000 frames keeps
            // a run that never ends from hanging the test, and the assertion after the loop
            // catches that case.
            for (int i = 0; i < 3000 && game.Hub.gameStage != GameStage.GameOver; i++)
            {
                if (i % 6 == 0) game.PressKey(Key.Space);
                game.Step();
            }
            Assert.Equal(GameStage.GameOver, game.Hub.gameStage);
            flashed = false;
            var heights = new List<float>();
            for (int i = 0; i < 20; i++)
            {
                // The height is read before the step, so the first sample is the camera at the
                // moment of the crash. The flash is read after it and accumulated, so one lit
                // frame is enough.
                heights.Add(game.Refs.MainCamera.position.y);
                game.Step();
                flashed |= game.Node("Flash").ActiveSelf;
            }
            return heights;
        }

        // A shake goes down as well as up: count the turns from rising to falling.
        static int Turns(List<float> heights)
        {
            // Repeated heights are dropped first, because a plateau would hide a turn: 0, 1, 1, 0
            // has no rise directly followed by a fall until it becomes 0, 1, 0.
            var y = new List<float>();
            foreach (float h in heights)
                if (y.Count == 0 || MathF.Abs(h - y[^1]) > 1e-4f) y.Add(h);
            int turns = 0;
            // Needs three samples for a turn, hence the start at 2. Heights 0, 0.1, 0, 0.2, 0 turn
            // at 0.1 and at 0.2, which gives 2.
            for (int i = 2; i < y.Count; i++)
                if (y[i - 1] - y[i - 2] > 1e-4f && y[i] - y[i - 1] < -1e-4f) turns++;
            return turns;
        }

        var shaken = Crash(false, out bool flash);
        var still = Crash(true, out bool noFlash);
        Assert.True(flash, "the crash should flash by default");
        // One turn could be a single bump, so a shake needs at least two. With reduced motion none
        // is allowed, though a camera gliding one way would still pass.
        Assert.True(Turns(shaken) >= 2, "the crash should shake by default: " + string.Join(" ", shaken));
        Assert.False(noFlash);
        Assert.True(Turns(still) == 0, "the camera shook with reduced motion: " + string.Join(" ", still));
    }
}
