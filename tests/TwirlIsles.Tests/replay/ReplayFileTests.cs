/*
 * Checks what becomes of replay bytes and replay objects that were tampered with, and that rounded
 * frame times keep their pace. One recorded bot run, made on first use, is the sound material that
 * the damage and forgery tests start from. Damaged bytes go to Replay.TryParse, which must refuse
 * them or read the same run; forged replays go to ReplayVerifier.Run, which plays them and must
 * arrive at its own result. The recorded run is shared, so tests alter clones, parsed copies or
 * rebuilt replays.
 */
using System.IO.Compression;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;

namespace TwirlIsles.Tests.Replays;

/// <summary>Replay bytes that are damaged, oversized or forged: refused with a reason or caught by playing them, never a crash.</summary>
public class ReplayFileTests
{
    private static readonly Lazy<Replay> Recorded = new(() =>
    {
        var game = ReplayDeterminismTests.Returning(seed: 8);
        var bot = new Bot(game, seed: 2) { SuperJumpChance = 0.7f, CrashAfterJumps = 10 };
        return ReplayDeterminismTests.PlayRuns(game, bot, 1)[0];
    });

    /// <summary>
    /// Builds a file whose lengths and hash agree with its payload, so a refusal has to come from
    /// the payload itself. The head is 22 bytes: mark 4, version 1, a zero 1, packed length 4,
    /// unpacked length 4, hash of the unpacked payload 8.
    /// </summary>
    private static byte[] Pack(byte version, byte[] payload)
    {
        var file = new MemoryStream();
        file.Write("TWRP"u8);
        file.WriteByte(version);
        file.WriteByte(0);
        var packed = new MemoryStream();
        // Disposing the deflate stream flushes its last block, so this must end before the length
        // is read; leaving the inner stream open keeps that Length readable.
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, true)) z.Write(payload);
        file.Write(BitConverter.GetBytes((uint)packed.Length));
        file.Write(BitConverter.GetBytes((uint)payload.Length));
        file.Write(BitConverter.GetBytes(RunState.Fnv64(payload)));
        file.Write(packed.ToArray());
        return file.ToArray();
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        var good = Recorded.Value.Encode();
        var other = (byte[])good.Clone();
        other[0] = (byte)'X';
        var version = (byte[])good.Clone();
        version[4] = 9;
        // Each row must reach its own check: the 3 MiB of zeros pack very small, and the cut at 10
        // bytes falls inside the 22-byte head.
        return new()
        {
            { "empty", Array.Empty<byte>(), "not a replay" },
            { "other magic", other, "not a replay" },
            { "future format", version, "replay format 9" },
            { "too large", new byte[Replay.MaxBytes + 1], "larger than" },
            { "not deflate", Bytes("TWRP"u8, [1, 0, 5, 0, 0, 0, 4, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]), "damaged" },
            { "unpacks to more than a megabyte", Pack(1, new byte[3 << 20]), "unpacks to more" },
            { "cut inside its head", good[..10], "ends early" },
            { "another build", Pack(1, BitConverter.GetBytes(Replay.SimulationId ^ 1)), "another version" },
        };
    }

    private static byte[] Bytes(ReadOnlySpan<byte> a, byte[] b) => [.. a, .. b];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_no_replay_of_this_game_are_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        Assert.False(Replay.TryParse(bytes, out var replay, out string error), what);
        Assert.Null(replay);
        Assert.Contains(reason, error);
        Assert.False(ReplayVerifier.Run(bytes).Ok);
    }

    [Fact]
    public void Every_cut_and_every_flipped_bit_is_refused_or_reads_as_the_very_same_run()
    {
        var good = Recorded.Value.Encode();
        for (int n = 0; n < good.Length; n++)
            Assert.False(Replay.TryParse(good.AsSpan(0, n), out _, out _), $"cut at {n}");
        for (int at = 0; at < good.Length; at++)
            for (int bit = 0; bit < 8; bit++)
            {
                // A new clone per flip, so exactly one bit differs from the good bytes each time.
                var bad = (byte[])good.Clone();
                bad[at] ^= (byte)(1 << bit);
                // A flip the packing does not depend on (a block's last-block mark, say) still gives the same run.
                if (Replay.TryParse(bad, out var same, out _)) Assert.Equal(good, same.Encode());
            }
        Assert.True(Replay.TryParse(good, out _, out _));
    }

    [Fact]
    public void A_forged_claim_or_a_forged_start_does_not_reach_what_it_claims()
    {
        var real = Recorded.Value;
        Assert.True(Replay.TryParse(real.Encode(), out var r, out _));

        // The score written into the file is only a claim: playing the run gives the real one.
        r.Claimed = r.Claimed with { Score = r.Claimed.Score * 10 };
        Assert.True(Replay.TryParse(r.Encode(), out var claimed, out _));
        var played = ReplayVerifier.Run(claimed);
        Assert.Equal(real.Claimed.Score, played.Score);
        // Needs a run that scored: with 0 points the tenfold claim would still be 0.
        Assert.NotEqual(claimed.Claimed.Score, played.Score);

        // Frames cut short: the run no longer reaches its crash.
        var shorter = Copy(real, frames: real.FrameCount - 30);
        // The recording must be longer than 30 frames, as Copy takes a negative count to mean the
        // whole run.
        Assert.Equal("never crashed", ReplayVerifier.Run(shorter).Error);

        // A start under other rules (lighter gravity in the controller's state) is refused before any frame.
        var game = ReplayDeterminismTests.Returning(seed: 8);
        var field = typeof(TwirlIsles.Game.Run.Controls).GetField("gravity", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        Assert.True(ReplayPlayer.TryStart(real, new GameOptions(), false, out var p, out _));
        // The start state is loaded but no frame is played, so gravity is the one thing changed
        // before the state is written out again. The field is found by its name; renaming it makes
        // this line throw.
        field.SetValue(p.Session.Refs.Controls, 5f);
        var forged = Copy(real, state: StateOf(p));
        Assert.StartsWith("impossible start", ReplayVerifier.Run(forged).Error);
    }

    private static byte[] StateOf(ReplayPlayer p)
    {
        var w = new ByteWriter();
        new RunState(p.Session.Refs).Write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Rebuilds a replay with fewer frames or another start state, keeping the claim. InputStart
    /// keeps one entry more than there are frames, so 100 frames need 101; Inputs stays whole.
    /// </summary>
    private static Replay Copy(Replay r, int frames = -1, byte[] state = null)
    {
        if (frames < 0) frames = r.FrameCount;
        return new Replay
        {
            Character = r.Character, Theme = r.Theme, Claimed = r.Claimed, State = state ?? r.State,
            FrameTimes = r.FrameTimes[..frames], InputStart = r.InputStart[..(frames + 1)], Inputs = r.Inputs,
        };
    }

    [Theory]
    // the real frame time of a steady screen, in seconds
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 75)]
    public void The_desktops_frame_times_keep_the_real_pace_in_tenths_of_a_millisecond(double real)
    {
        // One rounder serves the whole loop, since the total depends on successive results.
        var rounder = new Replay.FrameTimeRounder();
        double sum = 0;
        for (int i = 0; i < 6000; i++)
        {
            float t = rounder.Next((float)real);
            double us = t * 1e6;
            Assert.Equal(0, Math.Round(us) % 100);
            sum += t;
        }
        // Rounding each frame alone would fail: 1/60 s is 16666.7 µs, and 6000 frames of 16700 µs
        // last 100.2 s instead of 100 s. The results have to mix 16600 and 16700.
        Assert.InRange(sum, real * 6000 - 0.0002, real * 6000 + 0.0002);
    }
}
