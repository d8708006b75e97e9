/*
 * Checks the PNG reader by a round trip: Encode builds a file in memory from random pixels, and
 * the decoded image must match them pixel by pixel. The encoder works out its predictions from the
 * source pixels, while the reader works from its own decoded bytes, so one wrong byte tends to
 * spread into later ones and show up. A second test feeds in bytes that are no PNG and expects a
 * refusal.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CityPatrol.Desktop.Tests.Window;

/// <summary>The window test reads its screenshots with <see cref="PngImage"/>, so the reader itself must be right.</summary>
public class PngImageTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public void Every_row_filter_decodes_back_to_the_pixels(int channels)
    {
        // Ten rows take each of the five filters twice.
        const int width = 7, height = 10;
        // The fixed seed gives the same pixels on every run, so a failure can be repeated.
        var random = new Random(channels);
        var pixels = new byte[width * height * channels];
        random.NextBytes(pixels);

        var image = PngImage.Decode(Encode(pixels, width, height, channels));

        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * channels;
                // Three-channel files carry no alpha, and the reader must report such pixels as
                // opaque.
                var expected = (pixels[at], pixels[at + 1], pixels[at + 2], channels == 4 ? pixels[at + 3] : (byte)255);
                Assert.Equal(expected, image[x, y]);
            }
        }
    }

    /// <summary>
    /// The text is 16 bytes long, so it gets past the length check and is refused by the signature
    /// comparison.
    /// </summary>
    [Fact]
    public void Other_files_are_refused() =>
        Assert.Throws<InvalidDataException>(() => PngImage.Decode("not a png at all"u8));

    /// <summary>A PNG whose rows use filters 0 to 4 in turn (row y has filter y mod 5).</summary>
    private static byte[] Encode(byte[] pixels, int width, int height, int channels)
    {
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var filter = y % 5;
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                int value = pixels[(y * stride) + i];
                // Neighbours outside the image count as zero, matching what the reader assumes at
                // the left edge and above the first row.
                int left = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int upLeft = y > 0 && i >= channels ? pixels[((y - 1) * stride) + i - channels] : 0;
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256 and the reader's sum wraps back: 5 with a
                // prediction of 10 is stored as 251, and 251 + 10 = 261 returns to 5.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(value - predicted);
            }
        }

        using var compressed = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, because that writes the end
        // of the stream; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        // The last three bytes stay zero: compression method, filter method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        var data = compressed.ToArray();

        // Split the image data over two chunks, as encoders may.
        Chunk(file, "IDAT", data.AsSpan(0, data.Length / 2));
        Chunk(file, "IDAT", data.AsSpan(data.Length / 2));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and a blank CRC; the length covers the data only, so an empty
    /// chunk such as IEND has length 0.
    /// </summary>
    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check CRCs
    }

    /// <summary>
    /// Must break ties in the same order as the reader's predictor, or rows with filter 4 would not
    /// decode back.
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
