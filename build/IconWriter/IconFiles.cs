using System.Buffers.Binary;
using System.Text;

namespace CityPatrol.IconWriter;

/// <summary>The two icon containers, each a list of PNG images of square sizes.</summary>
public static class IconFiles
{
    /// <summary>
    /// A Windows .ico whose entries are PNGs (read by Windows since Vista). A 256-pixel side is written as 0,
    /// as the format says.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], checked((ushort)images.Count));
        file.Write(head);

        var offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"An .ico image is 1 to 256 pixels wide, not {size}.", nameof(images));
            }

            entry.Clear();
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            file.Write(png);
        }

        return file.ToArray();
    }

    /// <summary>A macOS .icns of PNG entries: 16, 32, 64, 128, 256, 512 and 1024 pixels have types of their own.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        var length = 8 + images.Sum(i => 8 + i.Png.Length);
        using var file = new MemoryStream(length);
        Span<byte> word = stackalloc byte[4];
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, length);
        file.Write(word);
        foreach (var (size, png) in images)
        {
            file.Write(Encoding.ASCII.GetBytes(IcnsType(size)));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            file.Write(word);
            file.Write(png);
        }

        return file.ToArray();
    }

    public static string IcnsType(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        1024 => "ic10",
        _ => throw new ArgumentException($"An .icns has no PNG entry of {size} pixels.", nameof(size)),
    };
}
