/*
 * Decodes and encodes the little-endian primitives and length-prefixed UTF-8 strings that packed
 * asset data is built from. Reads go through one bounds-checked step that advances a shared
 * position, so callers must read fields in the order they were written. The writer appends to a
 * memory buffer with matching encodings, and ToArray hands back the result. BundleReader and
 * BundleWriter parse and build their headers with this pair.
 */
using System.Buffers.Binary;
using System.Text;

namespace Holdem.Shared.Codec;

/// <summary>Strict little-endian reader: every read past the end raises an <see cref="AssetFormatException"/>
/// naming the file and the field.</summary>
public sealed class ByteReader
{
    /// <summary>
    /// Throws on invalid bytes; a lenient decoder would put replacement characters in their place
    /// and hide the damage.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlyMemory<byte> _data;
    private readonly string _what;

    public ByteReader(ReadOnlyMemory<byte> data, string what)
    {
        _data = data;
        _what = what;
    }

    /// <summary>
    /// BundleReader.Open also uses this after its last entry as the header's end, to reject entries
    /// that overlap the header.
    /// </summary>
    public int Position { get; set; }
    public int Length => _data.Length;
    public int Remaining => _data.Length - Position;

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw r.Error(...)"; the
    /// position reported is the one at the time of the call.
    /// </summary>
    public AssetFormatException Error(string problem) =>
        new($"{_what}: {problem} (at byte {Position} of {Length})");

    private ReadOnlySpan<byte> Take(int n, string field)
    {
        // Comparing n with Remaining avoids the overflow that Position + n could hit. A failed
        // check leaves Position at the start of the field, which the message then reports.
        if (n < 0 || n > Remaining)
            throw Error($"truncated while reading {field}: needs {n} bytes, {Remaining} left");
        var s = _data.Span.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte ReadByte(string field) => Take(1, field)[0];
    public ushort ReadUInt16(string field) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field));
    public int ReadInt32(string field) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, field));
    public uint ReadUInt32(string field) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, field));
    public ulong ReadUInt64(string field) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, field));
    public ReadOnlySpan<byte> ReadBytes(int n, string field) => Take(n, field);

    /// <summary>Unsigned LEB128: 7 bits per byte, lowest group first, high bit set while more follow.</summary>
    public uint ReadVarUInt(string field)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte(field);
            // The fifth byte supplies bits 28 to 31, so only its low four bits may carry data. For
            // a shorter case, AC 02 gives 0x2C + (2 << 7) = 300.
            if (shift == 28 && (b & 0x70) != 0) throw Error($"{field}: length prefix overflows 32 bits");
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw Error($"{field}: length prefix longer than 5 bytes");
    }

    public string ReadUtf8(int byteCount, string field)
    {
        var bytes = Take(byteCount, field);
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e) { throw new AssetFormatException($"{_what}: {field} is not valid UTF-8 (wrong key or damaged data)", e); }
    }

    /// <summary>A string with an unsigned LEB128 byte count.</summary>
    public string ReadVarString(string field)
    {
        uint n = ReadVarUInt(field);
        // Checked while still unsigned: a length above int.MaxValue would turn negative in the
        // cast below.
        if (n > (uint)Remaining) throw Error($"truncated while reading {field}: length {n}, {Remaining} bytes left");
        return ReadUtf8((int)n, field);
    }

    /// <summary>A string with a u16 byte count.</summary>
    public string ReadShortString(string field)
    {
        int n = ReadUInt16(field);
        if (n > Remaining) throw Error($"truncated while reading {field}: length {n}, {Remaining} bytes left");
        return ReadUtf8(n, field);
    }
}

/// <summary>Little-endian writer over a growing buffer.</summary>
public sealed class ByteWriter
{
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private readonly MemoryStream _ms = new();

    public long Length => _ms.Length;

    public void WriteByte(byte b) => _ms.WriteByte(b);
    public void WriteBytes(ReadOnlySpan<byte> b) => _ms.Write(b);

    public void WriteUInt16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); _ms.Write(b); }
    public void WriteInt32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); _ms.Write(b); }
    public void WriteUInt32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); _ms.Write(b); }
    public void WriteUInt64(ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); _ms.Write(b); }

    public void WriteVarUInt(uint v)
    {
        // The cast keeps the low seven bits plus the continuation flag: 300 writes AC, then the
        // remaining 2 ends the loop and is written as 02.
        while (v >= 0x80) { _ms.WriteByte((byte)(v | 0x80)); v >>= 7; }
        _ms.WriteByte((byte)v);
    }

    public void WriteVarString(string? s)
    {
        // Null is stored as an empty string, so it reads back as "" and not null.
        var bytes = Utf8.GetBytes(s ?? "");
        WriteVarUInt((uint)bytes.Length);
        _ms.Write(bytes);
    }

    /// <summary>u16 byte count + UTF-8; a text of 65536 bytes or more is refused.</summary>
    public void WriteShortString(string? s)
    {
        // Encoding and the length check come before any write, so a refused text leaves the buffer
        // unchanged.
        var bytes = Utf8.GetBytes(s ?? "");
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"text of {bytes.Length} UTF-8 bytes is longer than 65535", nameof(s));
        WriteUInt16((ushort)bytes.Length);
        _ms.Write(bytes);
    }

    public byte[] ToArray() => _ms.ToArray();
}
