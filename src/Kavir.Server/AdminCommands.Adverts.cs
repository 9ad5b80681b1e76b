/*
 * Builds the advert command, whose add, list and remove subcommands work on the store through
 * IAdvertStore. Each action is a function handed to the session: its outer part reads the
 * arguments, and the async part it returns does the store work and yields the result code. Adding
 * needs picture bytes, which come either from an operator's PNG, checked by its header, or from a
 * banner drawn pixel by pixel with colours derived from the link's host.
 */
using System.Buffers.Binary;
using System.CommandLine;
using System.Globalization;
using Kavir.Server.Store;

namespace Kavir.Server;

// advert add | list | remove
public static partial class AdminCommands
{
    /// <summary>Largest picture file taken, and its largest side (the game reads up to 4096).</summary>
    public const int MaxAdvertPictureBytes = 4 * 1024 * 1024, MaxAdvertSide = 4096;
    /// <summary>
    /// Upper bound given to --seconds; it also keeps the value small enough for the cast to int
    /// when an advert is added.
    /// </summary>
    public const int MaxAdvertSeconds = 120;

    private static Command AdvertCommand(Session s)
    {
        var inv = CultureInfo.InvariantCulture;

        // The separators are looked for in AbsoluteUri because that is the form stored; one inside
        // a link would split its entry in the advert list.
        var link = Checked(new Option<string>("--link") { Description = "where the advert leads (http or https)", HelpName = "URL", Required = true },
            l => WebAddress(l) is not { } uri ? $"--link \"{l}\" is not an http or https address"
                : uri.AbsoluteUri.Contains(ListCodec.FieldSeparator) || uri.AbsoluteUri.Contains(ListCodec.RecordSeparator, StringComparison.OrdinalIgnoreCase)
                    ? "--link may not hold '*' or '<br>' (they separate the advert list)" : null);
        var seconds = NumberOption("--seconds", "N", 1, MaxAdvertSeconds, "how long the advert is shown before it pays");
        seconds.Required = true;
        var picture = new Option<string>("--picture") { Description = "an 8-bit PNG file (default: a picture drawn from the link)", HelpName = "FILE.png" };
        var add = new Command("add", "add a house advert (a generated picture without --picture)") { link, seconds, picture };
        // The picture is read or drawn before the async part is returned, so a UsageException from
        // ReadPicture leaves the store without a new advert.
        add.SetAction(r => s.Run(r, () =>
        {
            var uri = WebAddress(r.GetValue(link)!)!;
            int length = (int)r.GetValue(seconds)!.Value;
            // Only the host seeds the drawing, so two links on the same host get the same picture.
            byte[] png = r.GetValue(picture) is { } file ? ReadPicture(file) : GeneratedAdvertPicture(uri.Host);
            return async (store, _, o) =>
            {
                long id = await ((IAdvertStore)store).AddAdvertAsync(png, uri.AbsoluteUri, length);
                o.WriteLine($"advert {id.ToString(inv)}: {length.ToString(inv)} s, {uri.AbsoluteUri}, picture {png.Length.ToString(inv)} bytes");
                return 0;
            };
        }));

        var list = new Command("list", "list the house adverts");
        list.SetAction(r => s.Run(r, () => async (store, _, o) =>
        {
            var adverts = await ((IAdvertStore)store).ListAdvertsAsync();
            if (adverts.Count == 0) o.WriteLine("no adverts");
            foreach (var ad in adverts) o.WriteLine($"{ad.Id.ToString(inv)}  {ad.Seconds.ToString(inv)} s  {ad.Link}");
            return 0;
        }));

        var id = NumberArgument("ID", 0, long.MaxValue, "the advert's number, as advert list shows it");
        var remove = new Command("remove", "remove a house advert") { id };
        remove.SetAction(r => s.Run(r, () =>
        {
            long advert = r.GetValue(id);
            return async (store, _, o) =>
            {
                // An unknown number changes nothing and gives result 1, whereas listing an empty
                // store counts as success.
                if (!await ((IAdvertStore)store).RemoveAdvertAsync(advert)) { o.WriteLine($"no advert {advert}"); return 1; }
                o.WriteLine($"advert {advert} removed");
                return 0;
            };
        }));

        return new Command("advert", "the house adverts") { add, list, remove };
    }

    /// <summary>A PNG file the game can read: 8 bits a channel, not interlaced, no side over 4096.</summary>
    private static byte[] ReadPicture(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new UsageException($"--picture: no file {path}");
            // The size is checked before reading, so an oversized file is not loaded into memory.
            if (info.Length > MaxAdvertPictureBytes) throw new UsageException($"--picture: {path} is larger than {MaxAdvertPictureBytes / 1024 / 1024} MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--picture: {path} cannot be read: {e.Message}");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk (4 length, 4 type, 13 data, 4
        // checksum), so the fixed offsets read below, up to 28, are in range.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new UsageException($"--picture: {path} is not a PNG file");
        // PNG stores sizes big-endian. A width or height too large for a signed int reads as
        // negative and fails the lower bound.
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        byte depth = bytes[24], type = bytes[25], interlace = bytes[28];
        if (width is < 1 or > MaxAdvertSide || height is < 1 or > MaxAdvertSide)
            throw new UsageException($"--picture: the picture is {width}x{height}; each side must be 1 to {MaxAdvertSide}");
        // The accepted colour types are grey, RGB, palette, grey with alpha and RGBA.
        if (depth != 8 || interlace != 0 || type is not (0 or 2 or 3 or 4 or 6))
            throw new UsageException("--picture: the picture must be an 8-bit, non-interlaced PNG");
        return bytes;
    }

    /// <summary>A picture drawn here when the operator gives none: bands of colour picked from the link's host, and chevrons.</summary>
    internal static byte[] GeneratedAdvertPicture(string seed)
    {
        // Computed by hand because string.GetHashCode differs between processes, while this gives
        // a host the same colours each time. The mask keeps 16 non-negative bits, so the hue lies
        // in 0 to just under 1: "a" gives 17 * 31 + 97 = 624, a hue of about 0.0095.
        int hash = 17;
        foreach (char ch in seed) hash = hash * 31 + ch;
        double hue = (hash & 0xFFFF) / 65536.0;
        int w = BannerPicture.Width, h = BannerPicture.Height;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                double t = (double)y / h;
                var (r, g, b) = Hue(hue + 0.08 * Math.Sin(x * 0.01 + t * 3));
                // Full brightness at the top row, falling towards 0.35 at the bottom.
                double shade = 0.35 + 0.65 * (1 - t);
                // Stripes 22 pixels wide repeat every 96, shifted left by 0.8 pixel per row away
                // from mid-height, which makes them point right: 50 rows off, a stripe starts at x
                // = 56 instead of 96.
                int cx = (x + (int)(Math.Abs(y - h / 2.0) * 0.8)) % 96;
                bool chevron = cx < 22 && x > 40 && x < w - 40;
                bool frame = x < 8 || y < 8 || x >= w - 8 || y >= h - 8;
                int i = (y * w + x) * 3;
                // Hue gives at most 230 and shade is at most 1, so the cast to byte cannot
                // overflow.
                rgb[i] = (byte)(frame || chevron ? 245 : r * shade);
                rgb[i + 1] = (byte)(frame || chevron ? 220 : g * shade);
                rgb[i + 2] = (byte)(frame || chevron ? 120 : b * shade);
            }
        return BannerPicture.Encode(rgb);
    }

    /// <summary>
    /// Converts a hue in turns to RGB at full saturation, with 230 as the brightest channel. For
    /// 0.25, h becomes 1.5 and x 0.5, giving (115, 230, 0).
    /// </summary>
    private static (double R, double G, double B) Hue(double h)
    {
        // The second remainder brings negative hues into range, since % keeps the sign: -0.08
        // becomes 0.92 before scaling to six sectors.
        h = (h % 1 + 1) % 1 * 6;
        double x = 1 - Math.Abs(h % 2 - 1);
        (double r, double g, double b) = h switch { < 1 => (1.0, x, 0.0), < 2 => (x, 1.0, 0.0), < 3 => (0.0, 1.0, x), < 4 => (0.0, x, 1.0), < 5 => (x, 0.0, 1.0), _ => (1.0, 0.0, x) };
        return (r * 230, g * 230, b * 230);
    }
}
