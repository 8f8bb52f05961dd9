namespace TwirlIsles.Game.Hud;

/// <summary>What <see cref="HUD.FadeFlash"/> does with the white flash of a crash.</summary>
public enum FlashFade
{
    /// <summary>Fade the flash in; it stays lit.</summary>
    In = 1,

    /// <summary>Fade it out.</summary>
    Out = 2,
}

/// <summary>What <see cref="HUD.FadeSuper"/> does with the super-jump overlay.</summary>
public enum SuperFade
{
    /// <summary>A streak starts: the overlay fades in at its base strength.</summary>
    Start = 1,

    /// <summary>The streak grows: the overlay strengthens a step, up to its limit.</summary>
    Grow = 2,

    /// <summary>The streak ends: the overlay fades out.</summary>
    End = 3,
}
