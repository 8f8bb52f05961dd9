namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// The mix, in one place. Every one-shot is levelled to the same loudness, low enough that the sounds
/// which can coincide (a super jump's sound, its tone, a take-off, gold, the music and the water) still
/// leave headroom together; the musics are levelled so that, at the volumes the sound manager plays them
/// (menu 0.4, game 0.3), they sit a few LU under the effects: clearly heard, never in the way.
/// </summary>
internal static class Levels
{
    /// <summary>The loudest 400 ms of every one-shot, in LUFS.</summary>
    public const double OneShotLoudness = -21.0;

    /// <summary>No one-shot peaks higher than this (−6 dBFS).</summary>
    public const float OneShotCeiling = 0.5f;

    /// <summary>The menu music at full scale (integrated LUFS): about −23.5 at the menu's volume of 0.4.</summary>
    public const double MenuMusicLoudness = -15.5;

    /// <summary>The game music at full scale (integrated LUFS): about −24 at the run's volume of 0.3.</summary>
    public const double GameMusicLoudness = -13.5;

    /// <summary>The musics' transients are limited to this (−2.5 dBFS) after levelling.</summary>
    public const float MusicCeiling = 0.75f;
}
