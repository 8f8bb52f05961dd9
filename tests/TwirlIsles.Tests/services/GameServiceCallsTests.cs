/*
 * Checks which calls the hub passes on to the game-service client, and what happens when a
 * platform client fails. Recording clients keep their calls as text, so a test performs one
 * operation or a whole run and compares the list. Throwing clients then stand behind the services,
 * adverts and browser, and the hub must carry on and note each failed operation in platformFaults.
 * The last tests draw the line between a platform failure, which is caught, and a fault in the
 * game's own code, which is let through.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Services;

/// <summary>What the hub asks of the game-service client, signed in and signed out.</summary>
public class GameServiceCallsTests
{
    /// <summary>
    /// Builds a game whose sign-in at start succeeds or fails as asked, and hands it back with an
    /// empty call list. The three start-up calls are made in both cases; just the answer to
    /// Authenticate differs.
    /// </summary>
    private static HeadlessGame Game(bool signedIn)
    {
        var services = new RecordingGameServices { SignInSucceeds = signedIn };
        var game = HeadlessGame.Create(configure: o => o.GameServices = services, recordSounds: false);
        Assert.Equal(new[] { "Initialize", "Activate", "Authenticate" }, services.Calls);
        Assert.Equal(signedIn, game.Hub.IsAuthenticated());
        services.Calls.Clear();
        // A sign-in that a screen request starts now succeeds, which must still show nothing.
        services.SignInSucceeds = true;
        return game;
    }

    /// <summary>
    /// Achievements are numbered 1 to 5 and boards 1 to 2, and a number just outside either range
    /// sends nothing. Signed out, reports are dropped, while a screen request turns into a sign-in
    /// and stops there: "leaderboards" gives Authenticate without ShowLeaderboardUI, even though
    /// that sign-in succeeds.
    /// </summary>
    [Theory]
    // operation, signed in, the calls that reach the client
    [InlineData("achievement 1", true, "ReportProgress TWIRLACHIEVEBRIDGE 100")]
    [InlineData("achievement 5", true, "ReportProgress TWIRLACHIEVECHAR10 100")]
    [InlineData("achievement 0", true, "")]
    [InlineData("achievement 6", true, "")]
    [InlineData("leaderboard 1", true, "ReportScore 42 TWIRLBOARDSCORE001")]
    [InlineData("leaderboard 2", true, "ReportScore 42 TWIRLBOARDSTREAK02")]
    [InlineData("leaderboard 0", true, "")]
    [InlineData("leaderboard 3", true, "")]
    [InlineData("leaderboards", true, "ShowLeaderboardUI")]
    [InlineData("achievements", true, "ShowAchievementsUI")]
    [InlineData("achievement 1", false, "")]
    [InlineData("leaderboard 1", false, "")]
    [InlineData("leaderboard 2", false, "")]
    [InlineData("leaderboards", false, "Authenticate")]
    [InlineData("achievements", false, "Authenticate")]
    public void Each_operation_reaches_the_client_only_as_the_rules_allow(string operation, bool signedIn, string expected)
    {
        var game = Game(signedIn);
        var gm = game.Hub;
        var parts = operation.Split(' ');
        // Operations without a number get 0, which their cases below do not use.
        int n = parts.Length > 1 ? int.Parse(parts[1]) : 0;
        switch (parts[0])
        {
            case "achievement": gm.UnlockAchievement(n); break;
            case "leaderboard": gm.LeaderboardScore(n, 42); break;
            case "leaderboards": gm.ShowLeaderboards(); break;
            case "achievements": gm.ShowAchievements(); break;
        }
        Assert.Equal(expected, string.Join(",", game.Services.Calls));
    }

    /// <summary>
    /// The achievements belong to streaks of 3, 5 and 10, and a run earns those it has reached, so
    /// a streak of 9 reports the ones for 5 and 3 but not the one for 10.
    /// </summary>
    [Theory]
    // longest streak of the run, achievements reported at the crash in order
    [InlineData(0, "")]
    [InlineData(2, "")]
    [InlineData(3, "TWIRLACHIEVESTRK03")]
    [InlineData(5, "TWIRLACHIEVESTRK05,TWIRLACHIEVESTRK03")]
    [InlineData(9, "TWIRLACHIEVESTRK05,TWIRLACHIEVESTRK03")]
    [InlineData(10, "TWIRLACHIEVESTRK10,TWIRLACHIEVESTRK05,TWIRLACHIEVESTRK03")]
    public void A_crash_reports_the_streak_and_its_achievements_from_the_highest_down(int streak, string expected)
    {
        var game = HeadlessGame.Create(settings: Save(Record(50)), recordSounds: false);
        game.ToMenu();
        game.TapNode("MMStart");
        // The streak is set by hand in the running game, because a run without taps would not
        // build one.
        game.Controls.consecutiveDoubleJumps = streak;
        game.Services.Calls.Clear();
        // Without a tap the first landing is a crash.
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver));
        var calls = game.Services.Calls;
        // The streak goes out before the achievements, and a streak of 0 is reported too. The
        // local board is what turns a zero away, as LocalProfileTests shows.
        Assert.Equal($"ReportScore {streak} TWIRLBOARDSTREAK02", calls[0]);
        var achievements = calls.Where(c => c.StartsWith("ReportProgress")).Select(c => c.Split(' ')[1]);
        Assert.Equal(expected, string.Join(",", achievements));
    }

    [Fact]
    public void Clients_that_throw_never_stop_the_game()
    {
        var game = HeadlessGame.Create(settings: Save(Record(50)), recordSounds: false, configure: o =>
        {
            o.GameServices = new ThrowingServices();
            o.Ads = new ThrowingAds();
            o.Browser = new ThrowingBrowser();
        });
        game.ToMenu();
        var gm = game.Hub;
        gm.UnlockAchievement(1);
        gm.LeaderboardScore(1, 5);
        gm.ShowLeaderboards();
        gm.ShowAchievements();
        gm.OpenPage(gm.services.studioTwitter);
        // Eleven seconds pass the first threshold of 10, so the advert step tries to request an
        // advert and meets the throwing client.
        gm.adTimer = 11;
        gm.ShowAd();
        gm.ShowAd();
        // A whole run to its game-over panel, through the crash's reports and advert step.
        game.TapNode("MMStart");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver && !game.Controls.freezeBtns));
        // These repeat operations that have failed before. They must neither throw nor add a
        // second entry to the reported list compared below.
        gm.UnlockAchievement(2);
        gm.ShowAd();

        // Every call that failed is reported, each once however often it failed.
        Assert.Equal(new[]
        {
            "signing in to the game services", "starting the advert client", "requesting an advert", "reporting an achievement",
            "reporting a score", "showing the leaderboards", "showing the achievements", "opening a web page",
        }.Order(), gm.platformFaults.Reported.Order());
    }

    /// <summary>A fault of the game's own code inside a service call is not the platform's: it is not swallowed.</summary>
    [Fact]
    public void A_fault_of_the_games_own_code_around_a_service_call_surfaces()
    {
        var game = HeadlessGame.Create(settings: Save(Record(50)), recordSounds: false);
        // Achievement numbers start at 1 and array places at 0, so achievement 5 reads place 4 of
        // an array of two. The exception arises while the id is looked up, and must leave the hub
        // without being recorded as a platform fault.
        game.Hub.services.achievements = new string[2];
        Assert.Throws<IndexOutOfRangeException>(() => game.Hub.UnlockAchievement(5));
        Assert.Empty(game.Hub.platformFaults.Reported);
    }

    [Fact]
    public void A_failed_call_is_reported_once_on_the_log_and_a_code_fault_is_not_caught()
    {
        var log = new StringWriter();
        var faults = new PlatformFaults { Log = log };
        // Caught answers true for a platform failure and false for a code fault. The log is kept
        // by operation, not by exception: the second advert failure has another type and message
        // but is still caught without a new line. Five calls therefore leave two lines.
        Assert.True(faults.Caught("showing an advert", new InvalidOperationException("no adverts")));
        Assert.True(faults.Caught("showing an advert", new IOException("gone")));
        Assert.True(faults.Caught("opening a web page", new System.ComponentModel.Win32Exception(2)));
        Assert.False(faults.Caught("reporting a score", new NullReferenceException()));
        Assert.False(faults.Caught("reporting a score", new IndexOutOfRangeException()));
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("showing an advert failed (InvalidOperationException: no adverts)", lines[0]);
        Assert.Contains("opening a web page failed", lines[1]);
    }

    /// <summary>
    /// Fails on each call the hub makes. Initialize, Activate and Authenticate all throw, yet they
    /// count as one operation, signing in, in the reported list.
    /// </summary>
    private sealed class ThrowingServices : IGameServices
    {
        public void Initialize() => throw new InvalidOperationException("no service");
        public void Activate() => throw new InvalidOperationException("no service");
        public void Authenticate(Action<bool> callback) => throw new InvalidOperationException("no service");
        // Signed in, so every report and screen request goes on to fail.
        public bool IsAuthenticated => true;
        public void ReportScore(long score, string leaderboardId, Action<bool> callback) => throw new InvalidOperationException("no service");
        public void ReportProgress(string achievementId, double progress, Action<bool> callback) => throw new InvalidOperationException("no service");
        public void ShowLeaderboardUI() => throw new InvalidOperationException("no service");
        public void ShowAchievementsUI() => throw new InvalidOperationException("no service");
    }

    private sealed class ThrowingBrowser : IUrlOpener
    {
        public bool Open(string url) => throw new InvalidOperationException("no browser");
    }

    /// <summary>
    /// Creating an interstitial fails, so there is never one to show. That is why the expected list
    /// names starting the client and requesting an advert, but not showing one.
    /// </summary>
    private sealed class ThrowingAds : IAdClient
    {
        public void Initialize(Action onComplete) => throw new InvalidOperationException("no adverts");
        public IInterstitial CreateInterstitial(string adUnitId) => throw new InvalidOperationException("no adverts");
    }
}
