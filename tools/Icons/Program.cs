/*
 * Paints the icon once, scales it to each size in IconPainter.Sizes and saves the results as PNG
 * files, then packs the same PNG bytes into a Windows and a macOS icon container. The pngs
 * dictionary links the steps: it is filled first and looked up by size afterwards, so each size
 * listed for a container must also be in IconPainter.Sizes or the lookup throws. The exit code is
 * 2 for a wrong argument count and 0 on success.
 */
using System.Buffers.Binary;
using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;

// Usage: dotnet run --project tools/Icons -- OUT_DIR
// Writes OUT_DIR/png/<size>.png for every icon size, OUT_DIR/twirl-isles.ico and OUT_DIR/twirl-isles.icns.
if (args.Length != 1) { Console.Error.WriteLine("usage: Icons OUT_DIR"); return 2; }
string outDir = args[0];
// Creates outDir as well, which the two container files rely on.
Directory.CreateDirectory(Path.Combine(outDir, "png"));

var icon = IconPainter.Paint(ArtLibrary.Get());
var pngs = new Dictionary<int, byte[]>();
foreach (int size in IconPainter.Sizes)
{
    var img = IconPainter.Scaled(icon, size);
    string path = Path.Combine(outDir, "png", $"{size}.png");
    ArtSheet.Png.Write(path, size, size, img.Pixels);
    pngs[size] = File.ReadAllBytes(path);
}

// Windows .ico: a directory of PNG images (Vista and later read PNG entries); 256 is written as 0.
int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];
using (var ico = File.Create(Path.Combine(outDir, "twirl-isles.ico")))
{
    // A 6-byte header plus 16 bytes per entry: 7 sizes give 118 bytes, which is also where the
    // first image starts.
    var head = new byte[6 + 16 * icoSizes.Length];
    BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)icoSizes.Length);
    int offset = head.Length;
    for (int i = 0; i < icoSizes.Length; i++)
    {
        var e = head.AsSpan(6 + 16 * i);
        e[0] = (byte)(icoSizes[i] & 0xFF);
        e[1] = (byte)(icoSizes[i] & 0xFF);
        BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(e[8..], pngs[icoSizes[i]].Length);
        // Offsets count from the start of the file, so the images must be written below in the
        // same order as these entries.
        BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
        offset += pngs[icoSizes[i]].Length;
    }
    ico.Write(head);
    foreach (int s in icoSizes) ico.Write(pngs[s]);
}

// macOS .icns: PNG entries by their type codes (16, 32, 64, 128, 256 points at 1x).
(string type, int size)[] icns = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256)];
using (var f = File.Create(Path.Combine(outDir, "twirl-isles.icns")))
{
    // The total counts the file's own 8-byte header and an 8-byte header per entry. Numbers here
    // are big-endian, unlike in the .ico.
    int total = 8 + icns.Sum(e => 8 + pngs[e.size].Length);
    var head = new byte[8];
    "icns"u8.CopyTo(head);
    BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), total);
    f.Write(head);
    foreach (var (type, size) in icns)
    {
        var e = new byte[8];
        // The type code must be exactly four ASCII characters, as the length fills the other four
        // bytes.
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(e, 0);
        BinaryPrimitives.WriteInt32BigEndian(e.AsSpan(4), 8 + pngs[size].Length);
        f.Write(e);
        f.Write(pngs[size]);
    }
}
Console.WriteLine($"icons: {string.Join(", ", IconPainter.Sizes)} px, .ico and .icns written to {Path.GetFullPath(outDir)}");
return 0;
