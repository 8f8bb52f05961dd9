using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hub;

// Online services and advert pacing: every call is fire-and-forget, nothing waits on a result.
public sealed partial class GameManager
{
    public ServiceSettings services = new();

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
        catch (Exception) { }
    }

    public bool IsAuthenticated()
    {
        try { return Client.IsAuthenticated; }
        catch (Exception) { return false; }
    }

    /// <summary>Reports achievement 1 to 5 as fully earned when signed in; other indices do nothing.</summary>
    public void UnlockAchievement(int achievement)
    {
        if (achievement < 1 || achievement > 5 || !IsAuthenticated()) return;
        try { Client.ReportProgress(services.achievements[achievement - 1], 100.0, Ignore); }
        catch (Exception) { }
    }

    /// <summary>Reports a value to leaderboard 1 (score) or 2 (streak) when signed in.</summary>
    public void LeaderboardScore(int leaderboard, int v)
    {
        if (leaderboard < 1 || leaderboard > 2 || !IsAuthenticated()) return;
        try { Client.ReportScore(v, leaderboard == 1 ? services.leaderboardScore : services.leaderboardStreak, Ignore); }
        catch (Exception) { }
    }

    public void ShowLeaderboards()
    {
        try
        {
            if (IsAuthenticated()) Client.ShowLeaderboardUI();
            else Client.Authenticate(Ignore);
        }
        catch (Exception) { }
    }

    public void ShowAchievements()
    {
        try
        {
            if (IsAuthenticated()) Client.ShowAchievementsUI();
            else Client.Authenticate(Ignore);
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Opens a web page (an address from <see cref="services"/>) in the system browser. The opener takes
    /// only plain http and https addresses, as one argument and never through a shell; a refusal or a
    /// failure is not the game's concern.
    /// </summary>
    public void OpenPage(string address)
    {
        try { scene.Browser.Open(address); }
        catch (Exception) { }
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
