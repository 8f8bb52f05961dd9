namespace TwirlIsles.Engine;

/// <summary>Keys the game reads. <see cref="Back"/> is the device's back key (Escape on a desktop).</summary>
public enum Key : byte { Back, D, Space, Enter, F11, Count }
