namespace TwirlIsles.Engine;

/// <summary>
/// The online game-service client: configuration, activation, sign-in, signed-in state, score and
/// achievement reports, and the service's own leaderboards and achievements screens. Callbacks may come
/// later or never; the game relies on none of them.
/// </summary>
public interface IGameServices
{
    /// <summary>Builds the client configuration with no options and initialises the client.</summary>
    void Initialize();

    /// <summary>Makes this client the provider of leaderboard and achievement calls.</summary>
    void Activate();

    void Authenticate(Action<bool> callback);
    bool IsAuthenticated { get; }
    void ReportScore(long score, string leaderboardId, Action<bool> callback);
    void ReportProgress(string achievementId, double progress, Action<bool> callback);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}

/// <summary>A game-service client that records every call (tests) and signs in or not as told.</summary>
public sealed class RecordingGameServices : IGameServices
{
    public List<string> Calls { get; } = new();
    public bool SignInSucceeds = true;
    public bool IsAuthenticated { get; set; }

    public void Initialize() => Calls.Add("Initialize");
    public void Activate() => Calls.Add("Activate");

    public void Authenticate(Action<bool> callback)
    {
        Calls.Add("Authenticate");
        if (SignInSucceeds) IsAuthenticated = true;
        callback?.Invoke(SignInSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Calls.Add($"ReportScore {score} {leaderboardId}");
        callback?.Invoke(true);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        Calls.Add($"ReportProgress {achievementId} {progress}");
        callback?.Invoke(true);
    }

    public void ShowLeaderboardUI() => Calls.Add("ShowLeaderboardUI");
    public void ShowAchievementsUI() => Calls.Add("ShowAchievementsUI");
}
