namespace TwirlIsles.Engine;

/// <summary>
/// Keys the game reads. <see cref="Back"/> is the device's back key (Escape on a desktop); the arrows move
/// the focus on the screens between runs; <see cref="P"/> pauses a run;
/// <see cref="W"/> and <see cref="B"/> watch the last and the best run.
/// </summary>
public enum Key : byte { Back, D, Space, Enter, F11, Up, Down, Left, Right, P, W, B, Count }
