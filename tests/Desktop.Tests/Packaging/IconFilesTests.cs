/*
 * Checks the icon writers by reading their bytes back. PngFile output goes through PngImage.Decode
 * and is compared with the source pixels, while the ICO and ICNS tests walk the container headers
 * by hand and decode each embedded PNG. Both walks carry a running offset that must end exactly at
 * the array's length, so gaps, overlaps and trailing bytes fail.
 */
using System.Buffers.Binary;
using System.Text;
using CityPatrol.Desktop.Tests.Window;
using CityPatrol.Game.Style;
using CityPatrol.IconWriter;

namespace CityPatrol.Desktop.Tests.Packaging;

/// <summary>The packages' icons: PNGs that decode to the painted pixels, and the two containers that hold them.</summary>
public sealed class IconFilesTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 5)]
    public void A_png_decodes_to_the_pixels_it_was_given(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            // The cast wraps modulo 256, so i = 7 gives 270, stored as 14. As 37 is odd, no value
            // repeats within 256 bytes, and the largest case has only 140, so a swapped channel,
            // pixel or row shows up. Alpha varies too.
            rgba[i] = (byte)((i * 37) + 11);
        }

        var image = PngImage.Decode(PngFile.Encode(width, height, rgba));

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
    }

    [Fact]
    public void The_badge_png_keeps_its_transparent_corners_and_gold_rim()
    {
        var badge = Theme.PaintBadge(256);
        var image = PngImage.Decode(PngFile.Encode(badge.Width, badge.Height, badge.Pixels));

        Assert.Equal(badge.Pixels, image.Rgba);
        Assert.Equal(0, image[0, 0].A);
        // 14 px down the middle lies in the rim's bright ring (#F5C84C).
        Assert.Equal(((byte)245, (byte)200, (byte)76, (byte)255), image[128, 14]);
    }

    [Fact]
    public void Each_ico_entry_names_its_size_and_points_at_a_png_of_that_size()
    {
        int[] sizes = [16, 48, 256];
        var ico = IconFiles.Ico([.. sizes.Select(s => (s, Badge(s)))]);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(0)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Image data must start right after the 6-byte header and the 16-byte directory entries: 6
        // + 16 * 3 = 54 here. From then on it holds where the previous image ended.
        var end = 6 + (16 * sizes.Length);
        for (var i = 0; i < sizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // A side is stored in one byte, which cannot hold 256, so 0 stands for it.
            var side = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(sizes[i], side);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            var image = PngImage.Decode(ico.AsSpan(offset, length));
            Assert.Equal((sizes[i], sizes[i]), (image.Width, image.Height));
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void An_icns_is_as_long_as_it_says_and_each_entry_type_matches_its_png()
    {
        int[] sizes = [16, 32, 128, 256, 512];
        var icns = IconFiles.Icns([.. sizes.Select(s => (s, Badge(s)))]);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // The first entry follows the 4-byte magic and the 4-byte total length, both big-endian,
        // unlike the ICO fields.
        var at = 8;
        foreach (var size in sizes)
        {
            Assert.Equal(IconFiles.IcnsType(size), Encoding.ASCII.GetString(icns, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8 bytes of type and length, so the PNG is 8
            // shorter, yet the step to the next entry uses the full length.
            var image = PngImage.Decode(icns.AsSpan(at + 8, length - 8));
            Assert.Equal((size, size), (image.Width, image.Height));
            at += length;
        }

        Assert.Equal(icns.Length, at);
    }

    /// <summary>
    /// These sit just outside 1 to 256: in a byte, 0 would read back as 256 and 257 would wrap to
    /// 1. Assert.Throws wants exactly ArgumentException, so a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void An_ico_refuses_a_side_it_cannot_record(int size) =>
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([(size, Badge(16))]));

    private static byte[] Badge(int size)
    {
        var badge = Theme.PaintBadge(size);
        return PngFile.Encode(badge.Width, badge.Height, badge.Pixels);
    }
}
