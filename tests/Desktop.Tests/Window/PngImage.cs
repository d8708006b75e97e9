/*
 * Decodes a PNG held in memory into RGBA bytes so that tests can check single pixels of a
 * screenshot. Decode checks the signature, walks the chunks to read the header and gather the
 * compressed image data, then inflates it in one go. Each inflated row passes through Unfilter,
 * which needs the decoded row above, so rows are handled strictly from top to bottom. Input that
 * is not a PNG, uses an unsupported layout or has too little image data ends in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CityPatrol.Desktop.Tests.Window;

/// <summary>
/// A minimal PNG reader for checking screenshots: 8-bit RGB or RGBA, not interlaced, every row filter
/// (none, sub, up, average, Paeth). Pixels come out as RGBA rows from the top.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: in an image 7 wide, pixel (2, 1) starts at (7 +
            // 2) * 4 = 36.
            var at = ((y * Width) + x) * 4;
            return (Rgba[at], Rgba[at + 1], Rgba[at + 2], Rgba[at + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The length counts
        // the data alone, hence the 12 added to step to the next chunk; the CRC is passed over
        // unread.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            var data = file.Slice(at + 8, length);
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colorType = data[9];
                    var interlace = data[12];
                    if (depth != 8 || interlace != 0 || (colorType != 2 && colorType != 6))
                    {
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    }

                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // Image data may be split over several chunks at any byte, so the pieces are
                    // joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    // The break below leaves only the switch; moving to the end of the file is
                    // what stops the loop.
                    at = file.Length;
                    break;
            }
        }

        // Only a header chunk sets channels, so zero here means that none was found.
        if (channels == 0)
        {
            throw new InvalidDataException("The PNG has no header.");
        }

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        // GetBuffer avoids a copy but can return an array longer than what was written, so the
        // span is cut to Length.
        var bytes = raw.GetBuffer().AsSpan(0, (int)raw.Length);

        // Each stored row is one filter byte followed by stride bytes: 7 RGBA pixels make a stride
        // of 28 and 29 stored bytes.
        var stride = width * channels;
        if (bytes.Length < (stride + 1) * height)
        {
            throw new InvalidDataException("The PNG's image data is short.");
        }

        // Starts as zeros, which is what the filters take as the row above the first one. The two
        // buffers then swap after each row, so no row is allocated anew.
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = bytes.Slice(y * (stride + 1), stride + 1);
            Unfilter(row[0], row[1..], previous, current, channels);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Rebuilds one row by adding a prediction to each stored byte. Neighbours are taken from
    /// already decoded bytes, so the loop must run left to right, and bpp is the distance to the
    /// same channel of the pixel on the left.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> row, byte[] previous, byte[] output, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? output[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
            };
            // The cast keeps the sum modulo 256, as the format requires: a stored 250 with a
            // prediction of 10 gives 260, which becomes 4.
            output[i] = (byte)(row[i] + predicted);
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 is returned. Ties go to a, then b, and
    /// that order is part of the format.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
