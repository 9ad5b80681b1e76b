/*
 * Decodes PNG bytes into a Picture with four bytes a pixel. TryRead wraps Read and turns the
 * exceptions that malformed data raises into a false result with a message. Read walks the chunks
 * to gather the header, palette and compressed data, checks them, inflates every row into one
 * buffer, then restores and expands the rows one at a time. Unfilter, with Paeth for filter 4,
 * needs the finished row above, so rows must be handled from top to bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Rewards;

/// <summary>
/// Reads a PNG file that the server sends (banner and advert pictures) into a picture: 8 bits a channel, grey,
/// grey with alpha, RGB, RGBA or a palette, not interlaced. Anything else is refused with a reason.
/// </summary>
public static class PngPicture
{
    /// <summary>The eight bytes every PNG file starts with.</summary>
    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Largest side accepted, so a hostile file cannot ask for gigabytes.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Null bytes are read as an empty array and so fail the signature check. On failure picture
    /// stays null, because it is assigned only after Read returns. Exception kinds outside the
    /// filter still reach the caller.
    /// </summary>
    public static bool TryRead(byte[]? bytes, string name, out Picture? picture, out string error)
    {
        picture = null;
        try
        {
            picture = Read(bytes ?? [], name);
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = e.Message;
            return false;
        }
    }

    public static Picture Read(byte[] bytes, string name = "")
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, depth = 0, type = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var kind = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            // The length counts only the data; the other 12 bytes are the length, the kind and the
            // trailing checksum, 4 each. The cast to long keeps a length near the int limit from
            // overflowing the sum.
            if (length < 0 || at + 12 + (long)length > bytes.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var data = bytes.AsSpan(at + 8, length);
            switch (kind)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8]; type = data[9]; interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // One compressed stream may be split over several IDAT chunks, so they are joined
                // in file order before inflating.
                case "IDAT": idat.Write(data); break;
            }
            at += 12 + length;
            if (kind == "IEND") break;
        }
        // Without an IHDR chunk both sides are still 0 and the file is refused here. The check
        // must precede the buffer below: at 4096x4096 RGBA it takes (16384 + 1) * 4096 =
        // 67,112,960 bytes, well within an int.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"unsupported PNG size {width}x{height}");
        if (depth != 8 || interlace != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
        var channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"unsupported PNG colour type {type}") };
        if (type == 3 && palette is null) throw new InvalidDataException("a palette PNG without a palette");

        var stride = width * channels;
        // Each row carries one filter byte before its pixels: an RGB row 3 pixels wide has a
        // stride of 9 and takes 10 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the PNG picture data is cut short");
                read += n;
            }
        }

        var picture = new Picture(width, height, name);
        // Starts as zeros, which is what the filters expect above the first row; the two row
        // buffers swap after each row.
        var prior = new byte[stride];
        var line = new byte[stride];
        var px = picture.Pixels;
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prior, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (type)
                {
                    case 0: px[o] = px[o + 1] = px[o + 2] = line[s]; px[o + 3] = 255; break;
                    case 4: px[o] = px[o + 1] = px[o + 2] = line[s]; px[o + 3] = line[s + 1]; break;
                    case 2: px[o] = line[s]; px[o + 1] = line[s + 1]; px[o + 2] = line[s + 2]; px[o + 3] = 255; break;
                    case 6: px[o] = line[s]; px[o + 1] = line[s + 1]; px[o + 2] = line[s + 2]; px[o + 3] = line[s + 3]; break;
                    case 3:
                        var i = line[s];
                        // Index 5 uses palette bytes 15 to 17, so it needs at least 18.
                        if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("a PNG palette index out of range");
                        px[o] = palette[i * 3]; px[o + 1] = palette[i * 3 + 1]; px[o + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        px[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
            (prior, line) = (line, prior);
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// Works in place from left to right, since a must be the already restored byte one pixel back.
    /// Sums wrap at 256: 200 + 100 gives 44.
    /// </summary>
    static void Unfilter(byte filter, byte[] line, byte[] prior, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
