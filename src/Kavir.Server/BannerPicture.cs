/*
 * Draws a 512 × 256 landscape pixel by pixel into an RGB buffer and packs it by hand as a PNG,
 * without an imaging library. The first read of Bytes runs Draw and then Encode; later reads get
 * the same array. Encode writes the signature and then three chunks through WriteChunk, which adds
 * the length and CRC to each. Width and Height fix the buffer's layout, the row loop and the
 * header alike.
 */
using System.IO.Compression;

namespace Kavir.Server;

/// <summary>The promotional banner's picture, drawn in code and encoded as a PNG once.</summary>
internal static class BannerPicture
{
    public const int Width = 512, Height = 256;

    /// <summary>
    /// Lazy for more than speed: static initialisers run in text order and CrcTable stands below,
    /// so encoding at once here would find the table still null.
    /// </summary>
    private static readonly Lazy<byte[]> Png = new(() => Encode(Draw()));

    public static byte[] Bytes => Png.Value;

    /// <summary>A desert at dusk: a sky gradient, a sun, dunes and a straight strip to the horizon.</summary>
    private static byte[] Draw()
    {
        var rgb = new byte[Width * Height * 3];
        int horizon = Height * 55 / 100;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                double r, g, b;
                if (y < horizon)
                {
                    double t = (double)y / horizon;
                    r = 40 + 215 * t; g = 30 + 120 * t; b = 90 - 30 * t;
                    double dx = x - Width * 0.7, dy = y - horizon * 0.75;
                    double d = Math.Sqrt(dx * dx + dy * dy);
                    // Full sun within 34 pixels of its centre; from there a halo fades out, its
                    // blend k falling from 0.5 at d = 34 to 0 at d = 60.
                    if (d < 34) { r = 255; g = 220; b = 120; }
                    else if (d < 60) { double k = (60 - d) / 26 * 0.5; r += (255 - r) * k; g += (200 - g) * k; b += (120 - b) * k; }
                }
                else
                {
                    double t = (double)(y - horizon) / (Height - horizon);
                    double dune = Math.Sin(x * 0.021 + y * 0.05) * 12 * (1 - t);
                    r = 200 + 40 * t + dune; g = 150 + 30 * t + dune; b = 90 + 10 * t;
                    // The strip narrows toward a vanishing point at the horizon's middle.
                    double half = 6 + t * 150, centre = Width / 2.0;
                    if (Math.Abs(x - centre) < half)
                    {
                        r = 60; g = 60; b = 66;
                        // The logarithm makes the dashes longer toward the viewer, as perspective
                        // does; the 0.02 keeps it finite at the horizon, where t is 0.
                        bool dash = Math.Abs(x - centre) < 1 + t * 5 && ((int)(Math.Log(t + 0.02) * 9) & 1) == 0;
                        if (dash) { r = 240; g = 240; b = 230; }
                    }
                }
                int i = (y * Width + x) * 3;
                rgb[i] = Clamp(r); rgb[i + 1] = Clamp(g); rgb[i + 2] = Clamp(b);
            }
        return rgb;
    }

    private static byte Clamp(double v) => (byte)Math.Clamp((int)Math.Round(v), 0, 255);

    internal static byte[] Encode(byte[] rgb)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBigEndian(ihdr, 0, Width);
        WriteBigEndian(ihdr, 4, Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 2;  // colour type: RGB
        WriteChunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The zlib stream must be closed before raw is read, since closing writes its last
            // block and checksum; leaveOpen keeps raw usable after that.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgb, y * Width * 3, Width * 3);
                }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and the data but not the length, so it starts at head's fifth
        // byte; the running value carries into the second call and is inverted once, at the end.
        uint crc = Crc32(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, (int)crc);
        s.Write(tail);
    }

    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
