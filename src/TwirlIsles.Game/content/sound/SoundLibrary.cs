using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("TwirlIsles.Tests")]

namespace TwirlIsles.Game.Content.Sound;

/// <summary>Builds the game's whole sound set from code, once, on first use.</summary>
public static class SoundLibrary
{
    private static readonly Lazy<SoundSet> Cached = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shared sound set (built on the first call; every call returns the same instance).</summary>
    public static SoundSet Get() => Cached.Value;

    /// <summary>
    /// Renders everything from scratch. Deterministic: two builds give identical samples. The two musics,
    /// the longest pieces, render on worker threads while the effects render here.
    /// </summary>
    internal static SoundSet Build()
    {
        var menu = Task.Run(MusicSounds.Menu);
        var game = Task.Run(MusicSounds.Game);
        var set = new SoundSet
        {
            Effects = EffectSounds.All(),
            Stings = StingSounds.All(),
            Tones = JumpSounds.Tones(),
            SuperJump = JumpSounds.SuperJumps(),
            WaterLoop = MusicSounds.Water(),
        };
        set.MenuMusic = menu.GetAwaiter().GetResult();
        set.GameMusic = game.GetAwaiter().GetResult();
        return set;
    }
}
