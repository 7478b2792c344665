/*
 * Decodes a PNG by walking its chunks, then inflating and unfiltering the pixel rows. Read takes
 * the size and channel count from IHDR and collects the IDAT data, which it can inflate only after
 * the last chunk has been seen. Rows are rebuilt top down because a filter may refer to the
 * finished row above, with Paeth as one of the predictors. RGB pixels get an alpha of 255 at the
 * end, so callers can count on four bytes a pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kerbside.Desktop.Tests;

/// <summary>Reads the 8-bit RGB / RGBA, non-interlaced PNG files the game writes, into RGBA pixels (rows top down).</summary>
internal static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height, byte[] Rgba) Read(string path)
    {
        var file = File.ReadAllBytes(path);
        // The length test comes first so that a file under 8 bytes is reported as not a PNG
        // instead of failing in the slice.
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var (depth, colorType, interlace) = (data[8], data[9], data[12]);
                    if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                        throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced PNGs are read (depth {depth}, colour type {colorType}).");
                    channels = colorType == 6 ? 4 : 3;
                    break;
                // The compressed stream may be cut at any byte between IDAT chunks, so the pieces
                // are joined before inflating.
                case "IDAT":
                    idat.Write(data);
                    break;
            }
            // The 12 bytes are length, type and the trailing checksum, which is not verified. IHDR
            // has 13 bytes of data, so it moves the position from 8 to 33.
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Every row is preceded by one filter byte: an RGBA picture 540 wide has a stride of 2160
        // and takes 2161 bytes a row here.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format treats that as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are a whole pixel apart, so red is predicted from red: a is left, b
                // above, c above left. Outside the picture they count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                // The sum wraps to a byte, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: row {y} has unknown filter {filter}."),
                });
            }
        }
        if (channels == 4) return (width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < pixels.Length; p += 3, q += 4)
        {
            rgba[q] = pixels[p];
            rgba[q + 1] = pixels[p + 1];
            rgba[q + 2] = pixels[p + 2];
            rgba[q + 3] = 255;
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, ties going to a, then b; the order is part of
        // the format. For a = 10, b = 20, c = 15 the estimate is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
