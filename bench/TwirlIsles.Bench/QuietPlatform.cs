using TwirlIsles.Engine;

namespace TwirlIsles.Bench;

/// <summary>
/// A signed-in game-service client and an advert client that do nothing and keep nothing, so that a
/// benchmark counts the game's own work and bytes, not a test recorder's list of calls.
/// </summary>
internal sealed class QuietServices : IGameServices
{
    public void Initialize() { }
    public void Activate() { }
    public void Authenticate(Action<bool> callback) { }
    public bool IsAuthenticated => true;
    public void ReportScore(long score, string leaderboardId, Action<bool> callback) { }
    public void ReportProgress(string achievementId, double progress, Action<bool> callback) { }
    public void ShowLeaderboardUI() { }
    public void ShowAchievementsUI() { }
}

/// <inheritdoc cref="QuietServices"/>
internal sealed class QuietAds : IAdClient, IInterstitial
{
    public void Initialize(Action onComplete) { }
    public IInterstitial CreateInterstitial(string adUnitId) => this;
    public void LoadAd(AdRequest request) { }
    public bool IsLoaded() => true;
    public void Show() { }
}
