/*
 * Checks the local profile that stands in for an online game service: best scores, streaks and
 * achievements kept as text in the settings store. Reports go through the hub to
 * LocalGameServices, which files them in LocalLeaderboard and LocalAchievements and writes these
 * back under their keys; the overlay's cards show the result. The tests either play through the
 * hub and read the cards and the store, or call Parse, Submit and Format directly. Dates are exact
 * because the fixture's games run on a fixed day, 2026-03-14.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Services;

/// <summary>The local profile: its sign-in, its records on the screens, and their life in the save file.</summary>
public class LocalProfileTests : TempFolderTests
{
    public LocalProfileTests() : base("twirl-profile-") { }

    [Fact]
    public void Records_reported_in_one_session_are_on_the_screens_after_a_restart()
    {
        string save = Path.Combine(dir, "save.txt");
        var first = ServiceFixture.LocalGame(new FileSettingsStore(save));
        first.ToMenu();
        first.Hub.LeaderboardScore(1, 80);
        first.Hub.LeaderboardScore(1, 120);
        first.Hub.LeaderboardScore(2, 4);
        first.Hub.UnlockAchievement(2);

        // A second store on the same file plays the restart. Nothing but the file links the two
        // games, so what the cards show must have been written by the first.
        var game = ServiceFixture.LocalGame(new FileSettingsStore(save));
        game.ToMenu();
        game.TapNode("MMLeaderboard");
        Assert.Equal(ServiceScreen.Leaderboards, game.Overlay().Showing);
        Assert.Equal("Best scores", game.Overlay().header[0].text);
        Assert.Equal("1 | " + ServiceFixture.DayText + " | 120", game.RowWith(ServiceFixture.DayText));
        var o = game.Overlay();
        // Each board has five rows, so the streaks start at index 5. The score of 120 comes first
        // although it was reported after 80.
        Assert.Equal(new[] { "120", "80", "4" }, new[] { o.rowValue[0].text, o.rowValue[1].text, o.rowValue[5].text });
        Assert.Equal("Longest streaks", o.header[1].text);

        // The leaderboard card takes the input while it is open, so it has to be closed before the
        // achievements button can be reached, and a tap closes it only after the grace time.
        game.WaitOutGrace();
        game.TapScreen();
        game.TapNode("MMAchievements");
        Assert.Equal(ServiceScreen.Achievements, o.Showing);
        Assert.Contains("1 of 5 earned", game.CardTexts());
        Assert.Equal("Spin Cycle | Chain 3 super jumps in one run. | " + ServiceFixture.DayText, game.RowWith("Spin Cycle"));
        Assert.Equal("Cyclone | Chain 10 super jumps in one run. | Locked", game.RowWith("Cyclone"));
    }

    [Fact]
    public void Signed_out_at_start_nothing_is_kept_and_a_screen_button_signs_in_before_it_shows_anything()
    {
        var store = new MemorySettingsStore();
        var game = ServiceFixture.LocalGame(store, new ServiceSettings { signedInAtStart = false });
        game.ToMenu();
        Assert.False(game.Hub.IsAuthenticated());
        // Reports made while signed out are dropped rather than held back for later: after the
        // sign-in below, the board is still empty.
        game.Hub.LeaderboardScore(1, 99);
        game.Hub.UnlockAchievement(1);
        Assert.False(store.HasKey(LocalGameServices.ScoresKey));
        Assert.False(store.HasKey(LocalGameServices.AchievementsKey));

        // The first tap is spent on signing in and answers with a notice instead of the card; the
        // second tap further down opens the board.
        game.TapNode("MMLeaderboard");
        Assert.True(game.Hub.IsAuthenticated());
        Assert.False(game.Overlay().IsOpen);
        Assert.True(game.Node("OverlayNotice").ActiveInHierarchy);
        Assert.Equal("Signed in as Islander", game.Overlay().noticeText.text);
        // The notice goes by itself and never holds up the menu.
        game.StepSeconds(3);
        Assert.False(game.Node("OverlayNotice").ActiveInHierarchy);

        game.TapNode("MMLeaderboard");
        Assert.Equal(ServiceScreen.Leaderboards, game.Overlay().Showing);
        Assert.Equal("No scores yet. Play a run!", game.Overlay().rowName[0].text);
    }

    [Fact]
    public void A_real_run_puts_its_score_on_the_board_and_its_streak_only_when_there_was_one()
    {
        var store = Save(Record(50));
        var game = ServiceFixture.LocalGame(store);
        game.ToMenu();
        game.TapNode("MMStart");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver && !game.Controls.freezeBtns && game.Controls.DeathState == 0));
        int score = game.Controls.score;
        Assert.True(score > 0);
        Assert.Equal(score + "@2026-03-14", store.GetString(LocalGameServices.ScoresKey, null));
        // The crash reports a streak of 0 as well, but a board takes no value below 1, so the key
        // is never written.
        Assert.False(store.HasKey(LocalGameServices.StreaksKey));
    }

    /// <summary>
    /// Entries are parted by semicolons, each a value, then "@" and a day. A broken day costs the
    /// day but not the value, so "80@2026-0" becomes "80@"; an entry whose value is not a plain
    /// positive number is dropped. The rest are sorted from the highest down, equal values staying
    /// in stored order, and cut to five: of 5, 9, 7, 3, 1 and 8, the 1 falls out.
    /// </summary>
    [Theory]
    // stored board, the board read back
    [InlineData("120@2026-03-14;80@2026-03-12", "120@2026-03-14;80@2026-03-12")]
    [InlineData("120@2026-03-14;oops;80@2026-03-12", "120@2026-03-14;80@2026-03-12")]
    [InlineData("120@2026-03-14;80@2026-0", "120@2026-03-14;80@")]
    [InlineData("5;9@2026-01-02;7;3;1;8", "9@2026-01-02;8@;7@;5@;3@")]
    [InlineData("-3@2026-01-01;0@2026-01-01;+4;abc;;@", "")]
    [InlineData("30@2026-01-05;30@2026-01-01", "30@2026-01-05;30@2026-01-01")]
    [InlineData("\u0000\u00ff garbage \n", "")]
    public void A_damaged_board_is_read_as_far_as_it_is_sound(string stored, string expected)
    {
        Assert.Equal(expected, LocalLeaderboard.Parse(stored).Format());
    }

    [Fact]
    public void A_board_keeps_the_five_best_and_an_equal_value_ranks_below_the_earlier_one()
    {
        var board = new LocalLeaderboard();
        var d1 = new DateOnly(2026, 1, 1);
        var d2 = new DateOnly(2026, 1, 2);
        // Submit returns the place taken, counted from 0, or -1 when the value is not kept. The 5
        // enters at place 3 below 20, 15 and 10, and 12 then goes in at place 2. The 6 takes the
        // last place and pushes the 5 out, so 1 and the second 5 find a full board of better
        // values.
        int[] expectedRanks = { 0, 0, 1, 3, -1, 2, 4, -1, -1 };
        long[] values = { 10, 20, 15, 5, 0, 12, 6, 1, 5 };
        for (int i = 0; i < values.Length; i++)
            Assert.True(expectedRanks[i] == board.Submit(values[i], i < 4 ? d1 : d2), $"value {values[i]} at step {i}");
        Assert.Equal("20@2026-01-01;15@2026-01-01;12@2026-01-02;10@2026-01-01;6@2026-01-02", board.Format());
    }

    /// <summary>
    /// An entry for achievements 1 to 5 is written in number order, and with "@" even when its day
    /// is missing or unreadable. For a repeated number the first entry wins, so 2 keeps its day in
    /// 2026. Higher numbers follow in the order and form they were stored in, which is why 7 stands
    /// before a bare 6. Zero, text and a number too large for an int are dropped.
    /// </summary>
    [Theory]
    // stored achievements, earned indices with their days as read back
    [InlineData("2@2026-03-14;4@2026-03-15", "2@2026-03-14;4@2026-03-15")]
    [InlineData("2@2026-03-14;9@2026-01-01;x;0@2026-01-01;4@bad;2@2025-01-01", "2@2026-03-14;4@;9@2026-01-01")]
    // Earned in a later version with more achievements: kept as written, once each, after ours.
    [InlineData("7@2027-05-01;1@2026-01-01;6;7@2028-01-01;99999999999@2026-01-01", "1@2026-01-01;7@2027-05-01;6")]
    [InlineData("5", "5@")]
    [InlineData("garbage|||", "")]
    public void Damaged_achievements_keep_every_sound_entry(string stored, string expected)
    {
        Assert.Equal(expected, LocalAchievements.Parse(stored).Format());
    }

    [Fact]
    public void An_achievement_is_earned_once_and_keeps_its_first_day()
    {
        var store = new MemorySettingsStore();
        store.SetString(LocalGameServices.AchievementsKey, "1@2025-12-24");
        var game = ServiceFixture.LocalGame(store);
        game.ToMenu();
        game.Hub.UnlockAchievement(1);
        game.Hub.UnlockAchievement(5);
        game.Hub.UnlockAchievement(5);
        Assert.Equal("1@2025-12-24;5@2026-03-14", store.GetString(LocalGameServices.AchievementsKey, null));
        // Progress short of 100 is not kept.
        game.Profile().ReportProgress(game.Hub.services.achievements[2], 50, null);
        Assert.False(game.Profile().Achievements.IsEarned(3));
    }

    [Fact]
    public void Earning_an_achievement_keeps_those_a_later_version_recorded()
    {
        var store = new MemorySettingsStore();
        store.SetString(LocalGameServices.AchievementsKey, "1@2025-12-24;8@2027-01-02");
        var game = ServiceFixture.LocalGame(store);
        game.ToMenu();
        // Earning one achievement rewrites the whole stored text, so an entry this game has no
        // achievement for, here 8, would be lost if it were not carried along. The new 5 goes in
        // before it.
        game.Hub.UnlockAchievement(5);
        Assert.Equal("1@2025-12-24;5@2026-03-14;8@2027-01-02", store.GetString(LocalGameServices.AchievementsKey, null));
    }
}
