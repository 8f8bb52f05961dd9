using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TwirlIsles.Engine;

[assembly: InternalsVisibleTo("TwirlIsles.Tests")]

namespace TwirlIsles.Game.Content.Sound;

/// <summary>Builds the game's whole sound set from code, once, on first use.</summary>
public static class SoundLibrary
{
    private static readonly Lazy<SoundSet> Cached = new(LoadOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string cacheFolder;

    private const string CacheKind = "sound";
    private const int CacheFormat = 1;

    /// <summary>
    /// Keeps the synthesised sound in <paramref name="folder"/> between starts (see <see cref="BuildCache"/>).
    /// Call before the first <see cref="Get"/>; without it every start synthesises afresh (tests, benchmarks).
    /// </summary>
    public static void UseCacheFolder(string folder) => cacheFolder = folder;

    private static SoundSet LoadOrBuild() => BuildCache.LoadOrMake(cacheFolder, CacheKind, CacheFormat, Decode, Encode, Build);

    internal static void Encode(BinaryWriter w, SoundSet s)
    {
        foreach (var clips in new[] { s.Effects, s.Stings, s.Tones, s.SuperJump })
        {
            w.Write(clips.Length);
            foreach (var c in clips) Write(w, c);
        }
        Write(w, s.MenuMusic);
        Write(w, s.GameMusic);
        Write(w, s.WaterLoop);
    }

    internal static SoundSet Decode(BinaryReader r) => new()
    {
        Effects = ReadClips(r),
        Stings = ReadClips(r),
        Tones = ReadClips(r),
        SuperJump = ReadClips(r),
        MenuMusic = Read(r),
        GameMusic = Read(r),
        WaterLoop = Read(r),
    };

    private static void Write(BinaryWriter w, AudioClip c)
    {
        w.Write(c.Name);
        w.Write(c.SampleRate);
        w.Write(c.Samples.Length);
        w.Write(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
    }

    private static AudioClip[] ReadClips(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 256) throw new InvalidDataException($"a list of {n} clips");
        var clips = new AudioClip[n];
        for (int i = 0; i < n; i++) clips[i] = Read(r);
        return clips;
    }

    private static AudioClip Read(BinaryReader r)
    {
        string name = r.ReadString();
        int rate = r.ReadInt32(), length = r.ReadInt32();
        if (rate <= 0 || length <= 0 || length > BuildCache.MaxBytes / sizeof(float)) throw new InvalidDataException($"a clip of {length} samples");
        var samples = new float[length];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
        return new AudioClip(name, samples, rate);
    }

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
