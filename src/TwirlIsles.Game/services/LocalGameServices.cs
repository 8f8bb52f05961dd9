using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Services;

/// <summary>
/// A game-service client that lives on this computer: one local profile with the game's two
/// leaderboards (best scores and longest streaks, each entry with its day) and its five achievements
/// (with the day each was earned). Its records are kept in the game's settings store beside the saved
/// progress, under keys of its own, and read back as far as they are sound. Its screens are the
/// overlay's cards. Like the online service it stands in for, it needs initialising and activating
/// before it answers, ignores reports while signed out, and never throws.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string ScoresKey = "svc.scores";
    public const string StreaksKey = "svc.streaks";
    public const string AchievementsKey = "svc.achievements";

    /// <summary>Progress at which an achievement counts as earned.</summary>
    public const double FullProgress = 100.0;

    private readonly SettingsStore store;
    private readonly ServiceSettings settings;
    private readonly TimeProvider time;
    private bool initialized, active, signedIn, askedBefore;

    public LocalLeaderboard Scores { get; }
    public LocalLeaderboard Streaks { get; }
    public LocalAchievements Achievements { get; }

    /// <summary>The overlay that draws this profile's screens; without one the screens are not shown.</summary>
    public ServiceOverlay Screens { get; set; }

    public string ProfileName => settings.profileName;

    /// <param name="time">Where the days of new entries come from; the system clock when null.</param>
    public LocalGameServices(SettingsStore store, ServiceSettings settings, TimeProvider time = null)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.settings = settings ?? new ServiceSettings();
        this.time = time ?? TimeProvider.System;
        Scores = LocalLeaderboard.Parse(Read(ScoresKey));
        Streaks = LocalLeaderboard.Parse(Read(StreaksKey));
        Achievements = LocalAchievements.Parse(Read(AchievementsKey));
    }

    public bool IsAuthenticated => signedIn;

    public void Initialize() => initialized = true;

    public void Activate() => active = initialized;

    /// <summary>
    /// Signs the profile in. The first request is the one the game makes at start; with
    /// <see cref="ServiceSettings.signedInAtStart"/> off the profile declines it, as a player who dismisses
    /// the sign-in would, and accepts the next.
    /// </summary>
    public void Authenticate(Action<bool> callback)
    {
        bool declined = !askedBefore && !settings.signedInAtStart;
        askedBefore = true;
        bool ok = active && !declined;
        if (ok && !signedIn)
        {
            signedIn = true;
            Screens?.ShowSignedIn(ProfileName);
        }
        callback?.Invoke(ok);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        var board = leaderboardId == settings.leaderboardScore ? Scores
            : leaderboardId == settings.leaderboardStreak ? Streaks : null;
        bool ok = signedIn && board != null;
        if (ok && board.Submit(score, Today()) >= 0)
            Write(board == Scores ? ScoresKey : StreaksKey, board.Format());
        callback?.Invoke(ok);
    }

    /// <summary>Earns the achievement once its progress reaches 100; smaller progress is not kept.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        int index = Array.IndexOf(settings.achievements, achievementId) + 1;
        bool ok = signedIn && index > 0 && index <= LocalAchievements.Count;
        if (ok && progress >= FullProgress && Achievements.Earn(index, Today()))
            Write(AchievementsKey, Achievements.Format());
        callback?.Invoke(ok);
    }

    public void ShowLeaderboardUI()
    {
        if (signedIn) Screens?.ShowLeaderboards(this);
    }

    public void ShowAchievementsUI()
    {
        if (signedIn) Screens?.ShowAchievements(this);
    }

    private DateOnly Today() => DateOnly.FromDateTime(time.GetLocalNow().DateTime);

    private string Read(string key)
    {
        try { return store.GetString(key, ""); }
        catch (Exception) { return ""; }
    }

    private void Write(string key, string value)
    {
        try { store.SetString(key, value); }
        catch (Exception) { }
    }
}
