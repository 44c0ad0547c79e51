using System.Buffers.Binary;
using System.IO.Compression;

namespace RivalRoads.IconMaker;

/// <summary>The three icon file formats, written from RGBA pixels: PNG, and .ico and .icns holding PNG images.</summary>
internal static class IconFiles
{
    /// <summary>The sizes a Linux desktop's hicolor theme looks for.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>What Windows picks from, up to the 256 px the format allows.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>The PNG-holding entries of a macOS icon, by size.</summary>
    public static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>An 8-bit RGBA PNG, one zlib stream of unfiltered rows.</summary>
    public static byte[] Png(int size, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < size; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * size * 4, size * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeAndData = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typeAndData[i] = (byte)type[i];
        data.CopyTo(typeAndData, 4);
        file.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
        file.Write(word);
    }

    /// <summary>The CRC-32 every PNG chunk ends with.</summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A Windows icon whose images are PNGs (a size of 256 is written as 0, as the format wants).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngBySize.Count);
        var offset = 6 + 16 * pngBySize.Count;
        foreach (var (size, png) in pngBySize.OrderBy(p => p.Key))
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pngBySize.OrderBy(p => p.Key)) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS icon: a big-endian "icns" file of the PNG entries <see cref="IcnsTypes"/> names.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var entries = IcnsTypes.Where(t => pngBySize.ContainsKey(t.Key)).Select(t => (t.Value, Png: pngBySize[t.Key])).ToList();
        var file = new MemoryStream();
        void Type(string s) { foreach (var ch in s) file.WriteByte((byte)ch); }
        void Int(int n)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, n);
            file.Write(word);
        }
        Type("icns");
        Int(8 + entries.Sum(e => 8 + e.Png.Length));
        foreach (var (type, png) in entries)
        {
            Type(type);
            Int(8 + png.Length);
            file.Write(png);
        }
        return file.ToArray();
    }
}
