using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hub;

// Online services and advert pacing: every call is fire-and-forget, nothing waits on a result.
public sealed partial class GameManager
{
    /// <summary>The leaderboards: the run score and the longest super-jump streak.</summary>
    public const int BoardScore = 1, BoardStreak = 2;

    /// <summary>
    /// The achievements: a crash on the bridge, streaks of 3, 5 and 10 super jumps, ten characters unlocked.
    /// </summary>
    public const int AchievementBridgeCrash = 1, AchievementStreak3 = 2, AchievementStreak5 = 3, AchievementStreak10 = 4,
        AchievementCollector = 5;

    public ServiceSettings services = new();

    /// <summary>Failed calls into the game services, the advert client and the browser, each reported once.</summary>
    public readonly PlatformFaults platformFaults = new();

    private static readonly Action<bool> Ignore = _ => { };

    private IGameServices Client => scene.GameServices;

    private void SignIn()
    {
        try
        {
            Client.Initialize();
            Client.Activate();
            Client.Authenticate(Ignore);
        }
        catch (Exception e) when (platformFaults.Caught("signing in to the game services", e)) { }
    }

    public bool IsAuthenticated()
    {
        try { return Client.IsAuthenticated; }
        catch (Exception e) when (platformFaults.Caught("asking the game services whether they are signed in", e)) { return false; }
    }

    /// <summary>Reports achievement 1 to 5 as fully earned when signed in; other indices do nothing.</summary>
    public void UnlockAchievement(int achievement)
    {
        if (achievement < AchievementBridgeCrash || achievement > AchievementCollector || !IsAuthenticated()) return;
        string id = services.achievements[achievement - 1];
        try { Client.ReportProgress(id, 100.0, Ignore); }
        catch (Exception e) when (platformFaults.Caught("reporting an achievement", e)) { }
    }

    /// <summary>Reports a value to leaderboard 1 (score) or 2 (streak) when signed in.</summary>
    public void LeaderboardScore(int leaderboard, int v)
    {
        if (leaderboard < BoardScore || leaderboard > BoardStreak || !IsAuthenticated()) return;
        string board = leaderboard == BoardScore ? services.leaderboardScore : services.leaderboardStreak;
        try { Client.ReportScore(v, board, Ignore); }
        catch (Exception e) when (platformFaults.Caught("reporting a score", e)) { }
    }

    public void ShowLeaderboards()
    {
        try
        {
            if (IsAuthenticated()) Client.ShowLeaderboardUI();
            else Client.Authenticate(Ignore);
        }
        catch (Exception e) when (platformFaults.Caught("showing the leaderboards", e)) { }
    }

    public void ShowAchievements()
    {
        try
        {
            if (IsAuthenticated()) Client.ShowAchievementsUI();
            else Client.Authenticate(Ignore);
        }
        catch (Exception e) when (platformFaults.Caught("showing the achievements", e)) { }
    }

    /// <summary>
    /// Opens a web page (an address from <see cref="services"/>) in the system browser. The opener takes
    /// only plain http and https addresses, as one argument and never through a shell; a refusal or a
    /// failure is not the game's concern.
    /// </summary>
    public void OpenPage(string address)
    {
        try { scene.Browser.Open(address); }
        catch (Exception e) when (platformFaults.Caught("opening a web page", e)) { }
    }

    public void CountAd() => adCounting = true;

    /// <summary>The advert step of a death: show a waiting advert, or request one once enough play has passed.</summary>
    public void ShowAd()
    {
        adCounting = false;
        if (adShowing)
        {
            admob.ShowInterstitial();
            adShowing = false;
            adTimer = 0;
            if (adThreshold < 40) adThreshold += 10;
        }
        else if (adTimer > adThreshold)
        {
            admob.RequestInterstitial();
            adShowing = true;
        }
    }
}
