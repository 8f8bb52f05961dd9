namespace TwirlIsles.Game.Services;

/// <summary>What the overlay is showing over the game.</summary>
public enum ServiceScreen : byte { None, Leaderboards, Achievements, Advert }
