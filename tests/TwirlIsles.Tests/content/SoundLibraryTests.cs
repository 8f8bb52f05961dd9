using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Sound;

namespace TwirlIsles.Tests.Content;

public class SoundLibraryTests
{
    private static readonly SoundSet Set = SoundLibrary.Get();

    private static IEnumerable<AudioClip> OneShots(SoundSet s) => s.Effects.Concat(s.Stings).Concat(s.Tones).Concat(s.SuperJump);

    private static AudioClip[] Loops(SoundSet s) => new[] { s.MenuMusic, s.GameMusic, s.WaterLoop };

    [Fact]
    public void Counts_and_lengths_fit_how_the_game_uses_them()
    {
        Assert.Equal(14, Set.Effects.Length);
        Assert.Equal(4, Set.Stings.Length);
        Assert.Equal(7, Set.Tones.Length);
        Assert.Equal(6, Set.SuperJump.Length);

        var all = OneShots(Set).Concat(Loops(Set)).ToArray();
        Assert.All(all, c => Assert.Equal(44100, c.SampleRate));
        Assert.Equal(all.Length, all.Select(c => c.Name).Distinct().Count());
        Assert.All(Set.Effects, c => Assert.InRange(c.Length, 0.05f, 2.5f));

        // The run-start pickup has to fit the 0.26 s lead-in (with a short tail); the others are lead-ins of set size.
        Assert.InRange(Set.Stings[0].Length, 0.26f, 0.5f);
        Assert.InRange(Set.Stings[1].Length, 0.75f, 1.05f);
        Assert.InRange(Set.Stings[2].Length, 1.0f, 1.5f);
        Assert.InRange(Set.Stings[3].Length, 0.6f, 1.0f);

        Assert.InRange(Set.MenuMusic.Length, 30f, 34f);
        Assert.InRange(Set.GameMusic.Length, 50f, 53f);
        Assert.InRange(Set.WaterLoop.Length, 2.5f, 3.5f);
    }

    [Fact]
    public void Every_clip_is_finite_within_headroom_and_audible()
    {
        foreach (var clip in OneShots(Set).Concat(Loops(Set)))
        {
            float peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s), $"{clip.Name} has a non-finite sample");
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Assert.True(peak <= 0.75f, $"{clip.Name} peaks at {peak:0.000}, above the −3 dBFS headroom");
            // How loud each one is heard is the loudness meter's business (MixTests); this only catches a dead clip.
            Assert.True(peak >= 0.1f, $"{clip.Name} is nearly silent (peak {peak:0.000})");
        }
        Assert.All(Set.Effects, c => Assert.True(c.Samples.Max(MathF.Abs) < 0.8f, $"{c.Name} too loud"));
    }

    [Fact]
    public void One_shots_start_and_end_on_silence()
    {
        foreach (var clip in OneShots(Set))
        {
            var s = clip.Samples;
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{clip.Name} starts with a click ({s[0]:0.0000})");
            Assert.True(MathF.Abs(s[^1]) < 0.001f, $"{clip.Name} ends with a click ({s[^1]:0.0000})");
        }
    }

    [Fact]
    public void Loops_join_end_to_start_without_a_step()
    {
        foreach (var clip in Loops(Set))
        {
            var s = clip.Samples;
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{clip.Name} does not start near a zero crossing ({s[0]:0.0000})");
            // Across the join the wave should move like it does anywhere else: a small step, and the same slope.
            float seamStep = s[0] - s[^1];
            Assert.True(MathF.Abs(seamStep) < 0.02f, $"{clip.Name} jumps {seamStep:0.0000} at the loop point");
            float slopeChange = (s[1] - s[0]) - (s[^1] - s[^2]);
            Assert.True(MathF.Abs(slopeChange) < 0.03f, $"{clip.Name} changes slope by {slopeChange:0.0000} at the loop point");

            // ...and no bigger than the steps in the ~1.5 ms either side of it.
            float nearby = 0f;
            for (int i = 1; i < 64; i++)
                nearby = MathF.Max(nearby, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
            Assert.True(MathF.Abs(seamStep) <= 1.5f * nearby + 1e-4f, $"{clip.Name} seam step {seamStep:0.0000} stands out (nearby steps ≤ {nearby:0.0000})");
        }
    }

    [Fact]
    public void Chain_tones_climb_one_scale_step_each()
    {
        var notes = Set.Tones.Select(DominantNote).ToArray();
        for (int i = 1; i < notes.Length; i++)
            Assert.True(notes[i] > notes[i - 1], $"tone {i} ({notes[i]}) is not above tone {i - 1} ({notes[i - 1]})");
        // Pentatonic steps: whole tones and minor thirds only.
        for (int i = 1; i < notes.Length; i++) Assert.Contains(notes[i] - notes[i - 1], new[] { 2, 3 });
    }

    [Fact]
    public void Building_twice_gives_identical_samples_and_Get_is_shared()
    {
        var a = SoundLibrary.Build();
        var b = SoundLibrary.Build();
        var clipsA = OneShots(a).Concat(Loops(a)).ToArray();
        var clipsB = OneShots(b).Concat(Loops(b)).ToArray();
        for (int i = 0; i < clipsA.Length; i++)
            Assert.True(clipsA[i].Samples.AsSpan().SequenceEqual(clipsB[i].Samples), $"{clipsA[i].Name} differs between builds");
        Assert.Same(SoundLibrary.Get(), SoundLibrary.Get());
    }

    // The loops stay seamless because everything that crosses the loop point wraps round to the start:
    // notes, noise and plucks via their wrap flag, filters and echoes by running circularly. Loop() then
    // turns the clip to the nearest zero crossing, which would hide a broken wrap from the checks above,
    // so the wrapping itself is checked on a small fixture.

    public static TheoryData<string> Sources => new() { "note", "cached note", "noise", "pluck" };

    [Theory, MemberData(nameof(Sources))]
    public void A_sound_started_near_the_end_of_a_loop_carries_on_at_its_start(string source)
    {
        const int n = 22050;                                // 0.5 s loop; the sound starts at 0.4 s and rings ~0.3 s
        var looped = new float[n];
        var straight = new float[2 * n];
        Play(source, looped, wrap: true);
        Play(source, straight, wrap: false);
        Assert.True(straight.AsSpan(n).ToArray().Max(MathF.Abs) > 0.05f, "fixture should spill past the loop point");
        for (int i = 0; i < n; i++)
            Assert.True(MathF.Abs(looped[i] - (straight[i] + straight[i + n])) < 1e-5f, $"{source}: sample {i} differs");
    }

    private static void Play(string source, float[] buf, bool wrap)
    {
        var v = Voice.Bell with { Release = 0.06f };
        switch (source)
        {
            case "note": Synth.Note(buf, v, 0.4f, 0.05f, 440f, 0.5f, 0f, 0f, wrap); break;
            case "cached note": new NoteCache(v).Play(buf, 0.4f, 0.05f, 440f, 0.5f, wrap); break;
            case "noise": Synth.Noise(buf, 0.4f, 0.05f, 0.5f, 0.005f, 0.05f, 800f, 3000f, 1.5f, FilterMode.BandPass, 7u, wrap); break;
            case "pluck": Synth.Pluck(buf, 0.4f, 220f, 0.5f, 0.3f, 0.6f, 3000f, 7u, wrap); break;
        }
    }

    public static TheoryData<string> Processors => new() { "low-pass", "high-pass", "echo", "space" };

    [Theory, MemberData(nameof(Processors))]
    public void Circular_processing_matches_the_steady_state_of_the_repeated_loop(string processor)
    {
        // A 0.3 s loop with a couple of bursts, processed circularly, against the same loop played
        // twelve times over and processed straight through: the last lap is the steady state.
        const int n = 13230, laps = 12;
        var loop = new float[n];
        Synth.Note(loop, Voice.Marimba, 0.02f, 0.05f, 523f, 0.6f);
        Synth.Noise(loop, 0.2f, 0.02f, 0.4f, 0.002f, 0.03f, 2000f, 2000f, 1f, FilterMode.BandPass, 3u);
        var repeated = new float[n * laps];
        for (int k = 0; k < laps; k++) Array.Copy(loop, 0, repeated, k * n, n);

        Process(processor, loop, circular: true);
        Process(processor, repeated, circular: false);
        float peak = loop.Max(MathF.Abs);
        for (int i = 0; i < n; i++)
            Assert.True(MathF.Abs(loop[i] - repeated[(laps - 1) * n + i]) < 1e-3f * peak, $"{processor}: sample {i} differs");
    }

    private static void Process(string processor, float[] buf, bool circular)
    {
        switch (processor)
        {
            case "low-pass": Synth.LowPass(buf, 300f, circular); break;
            case "high-pass": Synth.HighPass(buf, 120f, circular); break;
            case "echo": Synth.Echo(buf, 0.11f, 0.35f, 0.4f, circular); break;
            case "space": Synth.Space(buf, 0.3f, 1.2f, circular); break;
        }
    }

    /// <summary>Strongest equal-tempered note (MIDI number) in the first 0.15 s, by a Goertzel scan.</summary>
    private static int DominantNote(AudioClip clip)
    {
        int n = Math.Min(clip.Samples.Length, (int)(0.15f * clip.SampleRate));
        int best = 0;
        double bestPower = -1;
        for (int midi = 48; midi <= 96; midi++)
        {
            double w = 2 * Math.PI * 440 * Math.Pow(2, (midi - 69) / 12.0) / clip.SampleRate, k = 2 * Math.Cos(w);
            double s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++) { double s0 = clip.Samples[i] + k * s1 - s2; s2 = s1; s1 = s0; }
            double power = s1 * s1 + s2 * s2 - k * s1 * s2;
            if (power > bestPower) { bestPower = power; best = midi; }
        }
        return best;
    }
}
