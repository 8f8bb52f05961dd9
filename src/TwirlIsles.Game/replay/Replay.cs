using System.IO.Compression;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Replays;

/// <summary>What reached the game in one frame: a touch, a key, a gamepad button or a change of the window's state.</summary>
public enum InputKind : byte { Touch = 0, Key = 1, Pad = 2, Window = 3 }

/// <summary>One input of a recorded frame. For a touch: finger, phase (<see cref="Code"/>) and screen point; otherwise the code.</summary>
public struct InputEvent
{
    public InputKind Kind;
    public byte Code;
    public int Finger;
    public float X, Y;

    public static InputEvent Touch(Touch t) => new() { Kind = InputKind.Touch, Code = (byte)t.phase, Finger = t.fingerId, X = t.position.x, Y = t.position.y };
    public static InputEvent Key(Key k) => new() { Kind = InputKind.Key, Code = (byte)k };
}

/// <summary>What a run reached: its score, tiles, gold, longest streak, frames and a hash of its state at the crash.</summary>
public readonly record struct RunOutcome(bool Ok, string Error, int Score, int Tiles, int Gold, int LongestStreak, int Frames, ulong StateHash)
{
    public static RunOutcome Failed(string error, int frames = 0) => new(false, error, 0, 0, 0, 0, frames, 0);

    /// <summary>The same run: every figure and the state hash agree.</summary>
    public bool SameRunAs(RunOutcome o) =>
        Ok && o.Ok && Score == o.Score && Tiles == o.Tiles && Gold == o.Gold && LongestStreak == o.LongestStreak
        && Frames == o.Frames && StateHash == o.StateHash;
}

/// <summary>
/// One run from its take-off to its crash, as what it depends on: the run's whole state at take-off
/// (<see cref="RunState"/>), the character and theme, the objective, and every frame's time and input.
/// Played again by <see cref="ReplayPlayer"/> it gives the same run, frame for frame.
/// </summary>
public sealed class Replay
{
    public const byte FormatVersion = 1;

    /// <summary>The largest encoded replay read (an hour of play encodes to far less).</summary>
    public const int MaxBytes = 192 * 1024;

    /// <summary>The most frames a replay may hold: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>The most inputs in one frame (every finger, key and button at once is far less).</summary>
    public const int MaxInputsPerFrame = 64;

    /// <summary>The longest frame a replay may hold: the frame clock never simulates more in one step.</summary>
    public const float MaxFrameTime = 0.1f;

    private const int MaxPayload = 1 << 20;
    private const int HeadLength = 22;
    private static ReadOnlySpan<byte> Magic => "TWRP"u8;

    /// <summary>Names the rules build; a replay from another one is refused.</summary>
    public static uint SimulationId => RunState.SimulationId;

    public int Character, Theme, HighscoreBefore, GoldBefore, Objective, ObjectiveTarget;

    /// <summary>What the recording game saw the run reach. Never trusted by a verifier: it plays the run again.</summary>
    public RunOutcome Claimed;

    /// <summary>The run's state at take-off (<see cref="RunState"/> bytes).</summary>
    public byte[] State = Array.Empty<byte>();

    /// <summary>The time of each frame after take-off, in real seconds; the last one is the crash's.</summary>
    public float[] FrameTimes = Array.Empty<float>();

    /// <summary>Inputs of frame i are <see cref="Inputs"/>[InputStart[i] .. InputStart[i + 1]).</summary>
    public int[] InputStart = { 0 };
    public InputEvent[] Inputs = Array.Empty<InputEvent>();

    public int Version { get; private set; } = FormatVersion;
    public int FrameCount => FrameTimes.Length;

    /// <summary>Seconds of play the replay spans.</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            foreach (var t in FrameTimes) s += t;
            return s;
        }
    }

    public ReadOnlySpan<InputEvent> InputsOf(int frame) => Inputs.AsSpan(InputStart[frame], InputStart[frame + 1] - InputStart[frame]);

    // ---- frame times ------------------------------------------------------------------------------

    /// <summary>A frame time in whole microseconds as the game steps it; the desktop rounds its frames to these.</summary>
    public static float FromMicroseconds(long us) => (float)(us / 1e6);

    /// <summary>
    /// A real frame time rounded to a tenth of a millisecond (far below what a player can feel), capped like
    /// the frame clock caps it: the desktop steps these, so that a replay stores each in about a byte.
    /// </summary>
    public static float Quantize(float seconds)
    {
        if (!(seconds > 0)) return 0;
        return FromMicroseconds((long)Math.Round(Math.Min(seconds, MaxFrameTime) * 1e4) * 100);
    }

    /// <summary>
    /// Rounds a stream of real frame times to tenths of a millisecond, carrying each frame's rounding into the
    /// next, so that the game's clock keeps the real time's pace (a steady 60 Hz alternates 16.6 and 16.7 ms).
    /// </summary>
    public struct FrameTimeRounder
    {
        private double carry;

        public float Next(float realSeconds)
        {
            if (!(realSeconds > 0)) return 0;
            double want = Math.Min(realSeconds, MaxFrameTime) + carry;
            float q = Quantize((float)Math.Max(want, 0));
            carry = Math.Clamp(want - q, -0.001, 0.001);
            return q;
        }
    }

    private static bool InMicroseconds(float t, out long us)
    {
        us = (long)Math.Round(t * 1e6);
        return us >= 0 && us <= 100_000 && BitConverter.SingleToUInt32Bits(FromMicroseconds(us)) == BitConverter.SingleToUInt32Bits(t);
    }

    // ---- writing -----------------------------------------------------------------------------------

    public byte[] Encode()
    {
        var p = new ByteWriter(4096 + FrameCount * 2);
        p.U32(SimulationId);
        p.VarUInt((uint)Character); p.VarUInt((uint)Theme);
        p.VarInt(HighscoreBefore); p.VarInt(GoldBefore); p.VarInt(Objective); p.VarInt(ObjectiveTarget);
        p.VarInt(Claimed.Score); p.VarInt(Claimed.Tiles); p.VarInt(Claimed.Gold); p.VarInt(Claimed.LongestStreak);
        p.U64(Claimed.StateHash);
        p.VarUInt((uint)State.Length);
        p.Bytes(State);
        p.VarUInt((uint)FrameCount);
        uint lastBits = 0;
        long lastUs = 0;
        for (int i = 0; i < FrameCount; i++)
        {
            float t = FrameTimes[i];
            uint bits = BitConverter.SingleToUInt32Bits(t);
            var inputs = InputsOf(i);
            ulong has = inputs.Length > 0 ? 4u : 0u;
            if (i > 0 && bits == lastBits) p.VarUInt(has | 0);
            else if (InMicroseconds(t, out long us))
            {
                // Tag 1: the change in tenths of a millisecond (what the desktop steps); tag 3: in microseconds.
                long d = us - lastUs;
                bool tenths = d % 100 == 0;
                if (tenths) d /= 100;
                p.VarUInt(((ulong)((d << 1) ^ (d >> 63)) << 3) | has | (tenths ? 1u : 3u));
                lastUs = us;
            }
            else
            {
                p.VarUInt(has | 2);
                p.U32(bits);
            }
            lastBits = bits;
            if (inputs.Length == 0) continue;
            p.VarUInt((uint)inputs.Length);
            foreach (var e in inputs)
            {
                p.U8((byte)e.Kind);
                if (e.Kind == InputKind.Touch)
                {
                    p.VarInt(e.Finger);
                    p.U8(e.Code);
                    p.F32(e.X);
                    p.F32(e.Y);
                }
                else p.U8(e.Code);
            }
        }

        var file = new MemoryStream(p.Length / 2 + 64);
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        file.WriteByte(0);
        var packed = new MemoryStream(p.Length / 2 + 64);
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(p.Span);
        // The packed and unpacked lengths and the payload's hash: a file cut short or damaged anywhere is told from a whole one.
        Span<byte> check = stackalloc byte[16];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(check, (uint)packed.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(check[4..], (uint)p.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(check[8..], RunState.Fnv64(p.Span));
        file.Write(check);
        packed.Position = 0;
        packed.CopyTo(file);
        return file.ToArray();
    }

    // ---- reading -----------------------------------------------------------------------------------

    /// <summary>
    /// Reads an encoded replay. Never throws: anything that is not a whole replay of this rules build
    /// within the bounds (<see cref="MaxBytes"/>, <see cref="MaxFrames"/>, frame times from 0 to
    /// <see cref="MaxFrameTime"/>, known inputs) is refused with a short reason.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out Replay replay, out string error)
    {
        replay = null;
        if (data.Length > MaxBytes) return Fail(out error, "larger than a replay can be");
        if (data.Length < 6 || !data[..4].SequenceEqual(Magic)) return Fail(out error, "not a replay");
        if (data[4] != FormatVersion) return Fail(out error, $"replay format {data[4]} is not known to this game");
        if (data[5] != 0) return Fail(out error, "unknown replay flags");
        if (data.Length < HeadLength) return Fail(out error, "the replay ends early");
        uint packedLength = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[6..]);
        uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[10..]);
        ulong hash = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(data[14..]);
        if (packedLength != data.Length - HeadLength) return Fail(out error, "the replay is cut short or has bytes after it");
        if (length > MaxPayload) return Fail(out error, "the replay unpacks to more than a replay can be");
        byte[] payload;
        try
        {
            payload = Inflate(data[HeadLength..].ToArray(), out error);
        }
        catch (InvalidDataException)
        {
            return Fail(out error, "the replay's data is damaged");
        }
        if (payload == null) return false;
        if (payload.Length != length || RunState.Fnv64(payload) != hash) return Fail(out error, "the replay's data is damaged");
        return ParsePayload(payload, out replay, out error);
    }

    private static byte[] Inflate(byte[] compressed, out string error)
    {
        error = null;
        using var z = new DeflateStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var buffer = new byte[Math.Min(MaxPayload + 1, Math.Max(4096, compressed.Length * 8))];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (buffer.Length > MaxPayload) { error = "the replay unpacks to more than a replay can be"; return null; }
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxPayload + 1));
            }
            int got = z.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        Array.Resize(ref buffer, n);
        return buffer;
    }

    private static bool ParsePayload(byte[] payload, out Replay replay, out string error)
    {
        replay = null;
        var r = new ByteReader(payload);
        if (r.U32() != SimulationId) return Fail(out error, "made by another version of the game");
        var x = new Replay
        {
            Character = (int)r.VarUInt(), Theme = (int)r.VarUInt(), HighscoreBefore = r.VarInt(), GoldBefore = r.VarInt(),
            Objective = r.VarInt(), ObjectiveTarget = r.VarInt(),
        };
        int score = r.VarInt(), tiles = r.VarInt(), gold = r.VarInt(), streak = r.VarInt();
        ulong hash = r.U64();
        uint stateLength = r.VarUInt();
        if (r.Failed || stateLength > (uint)r.Remaining) return Fail(out error, "the replay ends early");
        x.State = r.Bytes((int)stateLength).ToArray();
        uint frames = r.VarUInt();
        if (r.Failed) return Fail(out error, "the replay ends early");
        if (frames == 0) return Fail(out error, "a replay without frames");
        if (frames > MaxFrames) return Fail(out error, "more frames than a replay may hold");
        // Every frame takes at least a byte: a count beyond the bytes left is a lie, caught before any array is made.
        if (frames > (uint)r.Remaining) return Fail(out error, "the replay ends early");

        x.FrameTimes = new float[frames];
        x.InputStart = new int[frames + 1];
        var inputs = new List<InputEvent>();
        uint lastBits = 0;
        long lastUs = 0;
        for (int i = 0; i < frames; i++)
        {
            ulong head = r.VarULong();
            int tag = (int)(head & 3);
            bool has = (head & 4) != 0;
            ulong delta = head >> 3;
            uint bits;
            switch (tag)
            {
                case 0:
                    if (i == 0 || delta != 0) return Fail(out error, "a frame time with nothing before it");
                    bits = lastBits;
                    break;
                case 1:
                case 3:
                    long d = (long)(delta >> 1) ^ -(long)(delta & 1);
                    lastUs += tag == 1 ? d * 100 : d;
                    if (lastUs < 0 || lastUs > 100_000) return Fail(out error, "a frame time out of range");
                    bits = BitConverter.SingleToUInt32Bits(FromMicroseconds(lastUs));
                    break;
                default:
                    if (delta != 0) return Fail(out error, "a damaged frame");
                    bits = r.U32();
                    break;
            }
            float t = BitConverter.UInt32BitsToSingle(bits);
            if (!(t >= 0 && t <= MaxFrameTime)) return Fail(out error, "a frame time out of range");
            x.FrameTimes[i] = t;
            lastBits = bits;
            x.InputStart[i] = inputs.Count;
            if (has)
            {
                uint count = r.VarUInt();
                if (count == 0 || count > MaxInputsPerFrame) return Fail(out error, "a frame with too many inputs");
                for (int k = 0; k < count; k++)
                {
                    var e = new InputEvent { Kind = (InputKind)r.U8() };
                    switch (e.Kind)
                    {
                        case InputKind.Touch:
                            e.Finger = r.VarInt();
                            e.Code = r.U8();
                            e.X = r.F32();
                            e.Y = r.F32();
                            if (e.Code > (byte)TouchPhase.Canceled) return Fail(out error, "an unknown touch phase");
                            if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)) return Fail(out error, "a touch at no finite point");
                            break;
                        case InputKind.Key:
                            e.Code = r.U8();
                            if (e.Code >= (byte)Engine.Key.Count) return Fail(out error, "an unknown key");
                            break;
                        case InputKind.Pad:
                        case InputKind.Window:
                            e.Code = r.U8();
                            if (!ReplayInput.KnownCode(e.Kind, e.Code)) return Fail(out error, "an unknown input");
                            break;
                        default:
                            return Fail(out error, "an unknown input");
                    }
                    inputs.Add(e);
                }
            }
            if (r.Failed) return Fail(out error, "the replay ends early");
        }
        x.InputStart[frames] = inputs.Count;
        if (r.Remaining != 0) return Fail(out error, "bytes after the last frame");
        x.Inputs = inputs.ToArray();
        x.Claimed = new RunOutcome(true, null, score, tiles, gold, streak, (int)frames, hash);
        replay = x;
        error = null;
        return true;
    }

    private static bool Fail(out string error, string reason)
    {
        error = reason;
        return false;
    }
}
