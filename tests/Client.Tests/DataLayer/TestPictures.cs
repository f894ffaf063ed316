/*
 * Makes PNG pictures and package zips in memory, so that look-up tests need no files on disk. Png
 * writes the signature and three chunks through Chunk, which adds the length and the checksum from
 * Crc32; Package calls Png for each asset and lists the entries in a JSON manifest.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Client.Tests.DataLayer;

/// <summary>Small real pictures and packages for the look-up tests.</summary>
internal static class TestPictures
{
    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 50, byte b = 50)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, and 0 means unfiltered. A picture 2 wide and
            // 1 high therefore takes 1 + 2 * 4 = 9 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write([r, g, b, 255]);
        }
        var compressed = new MemoryStream();
        // The stream has to be disposed before the bytes are read, since that flushes the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6 (RGBA) match the four bytes written per pixel;
        // the last three header bytes stay 0 for default compression, default filtering and no
        // interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A package zip: manifest plus one PNG per asset name (the PNG's width tells them apart).</summary>
    public static byte[] Package(string name, int version, params string[] assetNames)
    {
        var zipBytes = new MemoryStream();
        // The zip directory is written when the archive is disposed, so the bytes are taken only
        // after this block.
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Names go into the JSON unescaped, so they must not contain quotes or backslashes.
            var manifest = new StringBuilder("{\"Name\":\"" + name + "\",\"Version\":" + version + ",\"Assets\":{");
            for (int i = 0; i < assetNames.Length; i++)
            {
                string file = "pictures/" + assetNames[i] + ".png";
                // The third asset gets a picture 3 wide. Each entry is closed before the next one
                // opens, as a zip in create mode allows only one open entry.
                using (var s = zip.CreateEntry(file).Open()) s.Write(Png(i + 1, 1));
                manifest.Append(i > 0 ? "," : "").Append('"').Append(assetNames[i]).Append("\":\"").Append(file).Append('"');
            }
            manifest.Append("}}");
            using var m = new StreamWriter(zip.CreateEntry("manifest.json").Open());
            m.Write(manifest.ToString());
        }
        return zipBytes.ToArray();
    }

    private static uint Crc32(byte[] data)
    {
        // This is the CRC-32 that PNG requires: it starts with all bits set, works from the low
        // bit up and is inverted at the end.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private static void Chunk(Stream png, string kind, byte[] data)
    {
        var length = new byte[4];
        // The length covers the data alone while the checksum covers the kind and the data; an
        // empty IEND chunk is thus 4 + 4 + 4 = 12 bytes.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var body = Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        png.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        png.Write(crc);
    }
}
