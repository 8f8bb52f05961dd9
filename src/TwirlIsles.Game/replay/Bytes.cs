/*
 * Packs values into a compact byte stream and reads them back. The writer appends every value
 * through one reserving step that grows the buffer, and the reader consumes its span through a
 * matching step that checks bounds and advances. The stream carries no type tags or field names,
 * so reads must follow the same order and kinds as the writes. A failed read makes the reader stay
 * failed, so a caller can read a group of values and check the flag once afterwards.
 */
using System.Buffers.Binary;
using System.Text;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Replays;

/// <summary>A growing little-endian byte buffer with varints (LEB128, zigzag for signed values).</summary>
public sealed class ByteWriter
{
    private byte[] buffer;
    public int Length { get; private set; }

    public ByteWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>
    /// A view of the live buffer, not a copy: writing after Clear overwrites what it shows, and
    /// growth leaves it on the old array.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);
    public byte[] ToArray() => Span.ToArray();
    public void Clear() => Length = 0;

    private Span<byte> Take(int n)
    {
        // Doubles, or takes the exact need if larger: a full 16-byte buffer grows to 32 for 4 more
        // bytes, but to 56 for 40.
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var s = buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void U8(byte v) => Take(1)[0] = v;
    public void Bool(bool v) => U8(v ? (byte)1 : (byte)0);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void F32(float v) => U32(BitConverter.SingleToUInt32Bits(v));
    public void Vec3(Vec3 v) { F32(v.x); F32(v.y); F32(v.z); }
    public void Bytes(ReadOnlySpan<byte> data) => data.CopyTo(Take(data.Length));

    public void VarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            // The cast keeps the low eight bits and the top one marks that more follow: 300
            // becomes 0xAC, 0x02.
            U8((byte)(v | 0x80));
            v >>= 7;
        }
        U8((byte)v);
    }

    /// <summary>
    /// The sign moves to the lowest bit so small negatives stay short: -1 becomes 1, 1 becomes 2,
    /// -2 becomes 3.
    /// </summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    /// <summary>An array as its length and its elements; an array not made yet reads as empty.</summary>
    public void Ints(int[] a)
    {
        if (a == null) { VarUInt(0); return; }
        VarUInt((uint)a.Length);
        foreach (int e in a) VarInt(e);
    }

    /// <inheritdoc cref="Ints"/>
    public void Bools(bool[] a)
    {
        if (a == null) { VarUInt(0); return; }
        VarUInt((uint)a.Length);
        foreach (bool e in a) Bool(e);
    }

    /// <inheritdoc cref="Ints"/>
    public void Floats(float[] a)
    {
        if (a == null) { VarUInt(0); return; }
        VarUInt((uint)a.Length);
        foreach (float e in a) F32(e);
    }

    public void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The prefix counts encoded bytes, not characters.
        VarUInt((uint)bytes.Length);
        Bytes(bytes);
    }
}

/// <summary>
/// Reads what <see cref="ByteWriter"/> wrote. It never throws: reading past the end, or a varint longer
/// than its type, sets <see cref="Failed"/> and returns zeros from then on.
/// </summary>
public ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> data;
    private int at;
    public bool Failed { get; private set; }

    public ByteReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        at = 0;
        Failed = false;
    }

    public int Remaining => Failed ? 0 : data.Length - at;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Subtracting instead of adding n to the position keeps a huge n from overflowing past the
        // check.
        if (Failed || n < 0 || data.Length - at < n)
        {
            Failed = true;
            return default;
        }
        var s = data.Slice(at, n);
        at += n;
        return s;
    }

    public byte U8()
    {
        var s = Take(1);
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public bool Bool()
    {
        byte b = U8();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public uint U32()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt32LittleEndian(s);
    }

    public ulong U64()
    {
        var s = Take(8);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt64LittleEndian(s);
    }

    public float F32() => BitConverter.UInt32BitsToSingle(U32());
    public Vec3 Vec3() => new(F32(), F32(), F32());

    /// <summary>
    /// A slice of the input, empty for n = 0 as well as on failure; only Failed tells them apart.
    /// </summary>
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    /// <summary>An unsigned varint of at most 32 bits.</summary>
    public uint VarUInt()
    {
        ulong v = VarULong();
        if (v > uint.MaxValue) { Failed = true; return 0; }
        return (uint)v;
    }

    /// <summary>A zigzag varint of at most 32 bits.</summary>
    public int VarInt()
    {
        uint u = VarUInt();
        // Undoes the zigzag: 3 gives 1 ^ -1 = -2.
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    public ulong VarULong()
    {
        ulong v = 0;
        // Allows ten bytes, enough for 64 bits at seven each; a tenth that still asks for more
        // fails.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = U8();
            if (Failed) return 0;
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        Failed = true;
        return 0;
    }
}
