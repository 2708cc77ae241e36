/*
 * Encodes a raw RGBA buffer as a PNG: the signature, then an IHDR, a single IDAT and an empty IEND
 * chunk, in that order. Write checks the buffer's length and compresses the rows, Chunk frames
 * each piece with its length and checksum, and Crc works from a table built once at type
 * initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ringway.Desktop;

/// <summary>Writes 8-bit RGBA pictures as PNG: the icon for the desktop entry, with no native library needed.</summary>
static class PngFile
{
    public static void Write(Stream to, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        to.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // RGBA
        Chunk(to, "IHDR", header);

        using var packed = new MemoryStream();
        // Disposing the compressor before packed is read writes out its last block and checksum;
        // leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter on the row
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        // GetBuffer exposes the stream's whole backing array, so the slice to Length keeps spare
        // capacity out of the chunk.
        Chunk(to, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(to, "IEND", ReadOnlySpan<byte>.Empty);
    }

    static void Chunk(Stream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        to.Write(typeBytes);
        to.Write(data);
        // The checksum covers type and data but not the length. The first call's result seeds the
        // second, so the final inversion is done once, here.
        uint crc = Crc(Crc(0xffffffffu, typeBytes), data) ^ 0xffffffffu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xff] ^ (crc >> 8);
        return crc;
    }
}
