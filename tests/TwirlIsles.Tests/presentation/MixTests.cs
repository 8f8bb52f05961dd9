using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Sound;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Presentation;

/// <summary>
/// The mix as a player hears it: the levels of the synthesised clips, the sounds that can coincide
/// rendered together through the game's mixer, and the music pulled by a device the way a sound card
/// pulls it, buffer by buffer, while the game runs.
/// </summary>
public class MixTests
{
    private const int Rate = 44100;
    private static readonly SoundSet Set = SoundLibrary.Get();
    private static readonly double CeilingDb = -1.0;

    // The game plays the musics at these channel volumes (menu 0.4, game 0.3) and the water at 0.5.
    private const float MenuVolume = 0.4f, GameVolume = 0.3f, WaterVolume = 0.5f;

    private static IEnumerable<AudioClip> OneShots => Set.Effects.Concat(Set.Stings).Concat(Set.Tones).Concat(Set.SuperJump);

    [Fact]
    public void The_meter_reads_a_full_scale_tone_at_minus_three_and_silence_as_nothing()
    {
        var sine = new float[Rate];
        for (int i = 0; i < sine.Length; i++) sine[i] = MathF.Sin(2 * MathF.PI * 1000 * i / Rate);
        Assert.InRange(Loudness.Integrated(sine, Rate), -3.1, -2.9);
        // Ten times quieter is 20 LU quieter; the high-pass of the weighting all but ignores 20 Hz.
        Assert.InRange(Loudness.Integrated(sine.Select(s => s * 0.1f).ToArray(), Rate), -23.1, -22.9);
        var rumble = new float[Rate];
        for (int i = 0; i < rumble.Length; i++) rumble[i] = MathF.Sin(2 * MathF.PI * 20 * i / Rate);
        Assert.True(Loudness.Integrated(rumble, Rate) < -15);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate], Rate));
    }

    [Fact]
    public void Every_one_shot_is_heard_within_three_LU_of_every_other()
    {
        var levels = OneShots.Select(c => (c.Name, lufs: Loudness.MomentaryMax(c.Samples, Rate))).ToArray();
        double loudest = levels.Max(l => l.lufs), quietest = levels.Min(l => l.lufs);
        Assert.True(loudest - quietest <= 3.0,
            $"one-shots spread over {loudest - quietest:0.0} LU: {string.Join(", ", levels.Select(l => $"{l.Name} {l.lufs:0.0}"))}");
    }

    [Fact]
    public void The_music_is_clearly_heard_under_play_and_a_minute_hears_each_loop_little_more_than_once()
    {
        double effects = OneShots.Average(c => Loudness.MomentaryMax(c.Samples, Rate));
        foreach (var (clip, volume) in new[] { (Set.GameMusic, GameVolume), (Set.MenuMusic, MenuVolume) })
        {
            double music = Loudness.Integrated(clip.Samples.Select(s => s * volume).ToArray(), Rate);
            Assert.True(music >= effects - 6 && music <= effects,
                $"{clip.Name} at {volume} reads {music:0.0} LUFS against effects at {effects:0.0}: not 0 to 6 LU under them");
        }
        Assert.True(Set.GameMusic.Length >= 45f, $"the game music repeats every {Set.GameMusic.Length:0.0} s");
        Assert.True(Set.MenuMusic.Length >= 30f, $"the menu music repeats every {Set.MenuMusic.Length:0.0} s");
    }

    // What can sound at once: a super jump's theme sound and its tone (over a take-off from the bridge or
    // the water with its jump sound, or a nugget), a crash with the water bounce, a game over's sting,
    // record and objective fanfares, all over the game music and the water bed.
    public static TheoryData<string, string[]> Coinciding => new()
    {
        { "super jump", new[] { "super.*", "tone.6", "fx.nugget" } },
        { "take-off from the bridge", new[] { "fx.rope", "fx.jump", "fx.nugget", "tone.0" } },
        { "take-off from the water", new[] { "fx.splash", "fx.jump", "fx.nugget" } },
        { "crash", new[] { "fx.crash", "fx.splash", "fx.rope" } },
        { "game over", new[] { "fx.high-score", "fx.objective", "fx.nugget", "sting.game-over" } },
        { "unlock", new[] { "fx.unlock", "fx.button", "fx.nugget" } },
    };

    [Theory, MemberData(nameof(Coinciding))]
    public void Sounds_that_can_coincide_stay_under_minus_one_dBFS_with_the_limiter_barely_working(string moment, string[] names)
    {
        var clips = names.SelectMany(n => n.EndsWith(".*")
            ? OneShots.Where(c => c.Name.StartsWith(n[..^1], StringComparison.Ordinal))
            : OneShots.Where(c => c.Name == n)).ToArray();
        Assert.True(clips.Length >= names.Length, $"{moment}: a named clip is missing");

        // Each theme's super sound in turn, the others at once; starts staggered by 0 to 40 ms.
        var groups = clips.GroupBy(c => c.Name.StartsWith("super.", StringComparison.Ordinal) ? c.Name : "").ToArray();
        var others = groups.Where(g => g.Key == "").SelectMany(g => g).ToArray();
        var supers = groups.Where(g => g.Key != "").Select(g => g.First()).DefaultIfEmpty(null).ToArray();
        foreach (var super in supers)
        foreach (int stagger in new[] { 0, 220, 882, 1764 })
        {
            var voices = (super == null ? others : others.Append(super)).ToArray();
            var (peakDb, limiter) = RenderTogether(voices, stagger);
            Assert.True(peakDb <= CeilingDb, $"{moment} ({super?.Name}, {stagger} samples apart) peaks at {peakDb:0.0} dBFS");
            // The levels leave the headroom; the limiter only trims what lines up exactly, by 3 dB at most.
            Assert.True(limiter >= 0.707f, $"{moment} ({super?.Name}, {stagger} samples apart) needs {20 * Math.Log10(limiter):0.0} dB of limiting: the levels leave too little headroom");
        }
    }

    [Fact]
    public void Whatever_piles_up_the_mixer_never_passes_minus_one_dBFS()
    {
        // Ten channels of the loudest one-shots at once, over both musics at full volume.
        var loudest = OneShots.OrderByDescending(c => c.Samples.Max(MathF.Abs)).Take(10).ToArray();
        var mixer = new AudioMixer();
        var scene = SceneWith(loudest.Length + 2, out var channels);
        for (int i = 0; i < loudest.Length; i++) Start(channels[i], loudest[i], 1f, loop: false);
        Start(channels[^2], Set.GameMusic, 1f, loop: true, AudioBus.Music);
        Start(channels[^1], Set.MenuMusic, 1f, loop: true, AudioBus.Music);
        scene.Audio.Output = mixer;
        foreach (var c in channels) mixer.Play(c);

        var out1 = new float[Rate * 2];
        float least = 1f;
        for (int at = 0; at < out1.Length; at += 441)
        {
            mixer.Render(out1.AsSpan(at, 441));
            least = MathF.Min(least, mixer.LimiterGain);
        }
        Assert.True(least < 0.9f, $"the pile-up should have needed the limiter (least gain {least}, raw peak {Loudness.PeakDb(out1):0.0} dBFS)");
        Assert.True(Loudness.PeakDb(out1) <= 20 * Math.Log10(AudioMixer.Ceiling) + 1e-4);
    }

    [Fact]
    public void A_device_pulling_buffer_by_buffer_hears_the_menu_music_loop_without_a_gap()
    {
        var mixer = new AudioMixer();
        var game = HeadlessGame.Create(seed: 5, configure: o => o.AudioOutput = mixer, recordSounds: false);
        var heard = new List<float>(Rate * 40);
        var period = new float[1024];
        // The device runs on its own clock: it takes 1024 samples whenever the game has run that long.
        double owed = 0;
        void Run(float seconds, bool record)
        {
            for (int f = 0; f < seconds * 60; f++)
            {
                game.Step();
                for (owed += Rate / 60.0; owed >= period.Length; owed -= period.Length)
                {
                    mixer.Render(period);
                    if (record) heard.AddRange(period);
                }
            }
        }
        Run(6f, record: false);                         // the intro plays out; the main menu waits with its music
        Run(Set.MenuMusic.Length + 4f, record: true);   // past the loop's seam

        // Everything heard is the loop at the menu's volume, sample for sample, wrapping at its end.
        var loop = Set.MenuMusic.Samples;
        int offset = FindOffset(loop, heard, MenuVolume);
        Assert.True(offset >= 0, "what the device heard is not the menu music");
        for (int i = 0; i < heard.Count; i++)
        {
            float expected = loop[(offset + i) % loop.Length] * MenuVolume;
            Assert.True(MathF.Abs(heard[i] - expected) < 1e-6f, $"sample {i} ({i / (float)Rate:0.000} s in) is {heard[i]}, the loop gives {expected}");
        }
    }

    [Fact]
    public void The_mix_is_the_same_whatever_the_device_buffer_size_and_volume_changes_ramp()
    {
        float[] RenderIn(int chunk)
        {
            var mixer = new AudioMixer();
            var scene = SceneWith(2, out var ch);
            scene.Audio.Output = mixer;
            Start(ch[0], Set.Effects[0], 1f, loop: false);
            Start(ch[1], Set.WaterLoop, WaterVolume, loop: true);
            mixer.Play(ch[0]);
            mixer.Play(ch[1]);
            var all = new float[Rate];
            for (int at = 0; at < all.Length; at += chunk) mixer.Render(all.AsSpan(at, Math.Min(chunk, all.Length - at)));
            return all;
        }
        var reference = RenderIn(Rate);
        foreach (int chunk in new[] { 1, 7, 256, 1024, 4096 })
            Assert.True(RenderIn(chunk).AsSpan().SequenceEqual(reference), $"buffers of {chunk} give another mix");

        // Muting the music bus fades it over one buffer, then it is silent; the effects go on.
        var m = new AudioMixer();
        var s2 = SceneWith(1, out var music);
        s2.Audio.Output = m;
        Start(music[0], Set.GameMusic, 1f, loop: true, AudioBus.Music);
        m.Play(music[0]);
        var buf = new float[1024];
        m.Render(buf);
        m.SetBusVolume(AudioBus.Music, 0f);
        m.Render(buf);
        for (int i = 1; i < buf.Length; i++)
            Assert.True(MathF.Abs(buf[i] - buf[i - 1]) < 0.2f, "the fade clicks");
        m.Render(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
    }

    private static (double peakDb, float limiterGain) RenderTogether(AudioClip[] clips, int stagger)
    {
        var mixer = new AudioMixer();
        var scene = SceneWith(clips.Length + 2, out var ch);
        scene.Audio.Output = mixer;
        Start(ch[^2], Set.GameMusic, GameVolume, loop: true, AudioBus.Music);
        Start(ch[^1], Set.WaterLoop, WaterVolume, loop: true);
        mixer.Play(ch[^2]);
        mixer.Play(ch[^1]);
        var all = new float[(int)(2.5f * Rate)];
        float minGain = 1f;
        int at = 0;
        for (int i = 0; i < clips.Length; i++)
        {
            Start(ch[i], clips[i], 1f, loop: false);
            if (stagger > 0) { mixer.Render(all.AsSpan(at, stagger)); at += stagger; minGain = MathF.Min(minGain, mixer.LimiterGain); }
            mixer.Play(ch[i]);
        }
        for (; at < all.Length; at += 512)
        {
            mixer.Render(all.AsSpan(at, Math.Min(512, all.Length - at)));
            minGain = MathF.Min(minGain, mixer.LimiterGain);
        }
        return (Loudness.PeakDb(all), minGain);
    }

    private static Scene SceneWith(int count, out AudioChannel[] channels)
    {
        var scene = new Scene();
        channels = new AudioChannel[count];
        for (int i = 0; i < count; i++) channels[i] = scene.CreateNode("ch" + i).Add(new AudioChannel());
        scene.Begin();
        return scene;
    }

    private static void Start(AudioChannel c, AudioClip clip, float volume, bool loop, AudioBus bus = AudioBus.Effects)
    {
        c.clip = clip;
        c.loop = loop;
        c.bus = bus;
        c.Volume = volume;
    }

    private static int FindOffset(float[] loop, List<float> heard, float volume)
    {
        for (int k = 0; k < loop.Length; k++)
        {
            bool match = true;
            for (int i = 0; i < 32 && match; i++) match = MathF.Abs(loop[(k + i) % loop.Length] * volume - heard[i]) < 1e-6f;
            if (match) return k;
        }
        return -1;
    }
}
