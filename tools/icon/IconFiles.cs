using System.Buffers.Binary;
using System.IO.Compression;

namespace Kerbside.Tools.Icon;

/// <summary>The icon's file forms: PNG, and the Windows (.ico) and macOS (.icns) containers, each holding that PNG.</summary>
internal static class IconFiles
{
    /// <summary>An 8-bit RGBA PNG of <paramref name="rgba"/> (row by row from the top, <paramref name="size"/> square).</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < size; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * size * 4, size * 4);
            }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>An .ico holding the one PNG image (Windows reads PNG entries since Vista; 0 in a size byte means 256).</summary>
    public static byte[] Ico(byte[] png, int size)
    {
        var file = new byte[6 + 16 + png.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), 1); // one image
        file[6] = (byte)(size >= 256 ? 0 : size);
        file[7] = (byte)(size >= 256 ? 0 : size);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(10), 1);  // colour planes
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(12), 32); // bits per pixel
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(14), (uint)png.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(18), 22); // where the image starts
        png.CopyTo(file, 22);
        return file;
    }

    /// <summary>An .icns holding the PNG as its 256 × 256 image ("ic08").</summary>
    public static byte[] Icns(byte[] png)
    {
        var file = new byte[8 + 8 + png.Length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        "ic08"u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(12), 8 + png.Length);
        png.CopyTo(file, 16);
        return file;
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        output.Write(typed);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        output.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
