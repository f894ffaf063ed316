/*
 * Builds one contact sheet per screen from the pictures a catalogue run took. Write groups the
 * results by screen, and WriteSheet loads each group's pictures through Load, which halves them,
 * then copies them into a grid of equal cells. The picture files must already be on disk, since
 * they are read back from their paths. A screen that fails with an expected error is reported, and
 * the rest still go on.
 */
using Common;
using StbImageSharp;

namespace Desktop.Catalogue;

/// <summary>
/// One picture per screen with all its states side by side (a row per language, at half size), so that a
/// reviewer sees a screen's states at a glance: DIR/edition-N/sheets/Screen.png.
/// </summary>
public static class ContactSheets
{
    private const int Gap = 8;
    private static readonly byte[] Background = [24, 28, 34, 255];

    public static void Write(string root, ChineseChessSkinType edition, IReadOnlyList<CatalogueResult> results, TextWriter output)
    {
        var folder = Path.Combine(root, CatalogueNames.EditionFolder(edition), "sheets");
        var written = 0;
        foreach (var screen in results.Where(r => r.Picture != null).GroupBy(r => r.Screen))
        {
            try
            {
                if (WriteSheet(Path.Combine(folder, screen.Key + ".png"), screen.ToList()))
                    written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                output.WriteLine($"catalogue: no contact sheet for {screen.Key}: {e.Message}");
            }
        }
        output.WriteLine($"catalogue: {written} contact sheets in {folder}");
    }

    private static bool WriteSheet(string path, List<CatalogueResult> shots)
    {
        // GroupBy keeps first-seen order, so rows and columns follow the results. A state missing
        // in one language shifts that row's later pictures left.
        var rows = shots.GroupBy(r => r.Language).Select(g => g.Select(r => Load(r.Picture!)).ToList()).ToList();
        var cellW = rows.SelectMany(r => r).Max(p => p.Width);
        var cellH = rows.SelectMany(r => r).Max(p => p.Height);
        var columns = rows.Max(r => r.Count);
        // A gap precedes the first cell and follows each one: two columns of 640 give 8 + 2 * 648
        // = 1304.
        int width = Gap + columns * (cellW + Gap), height = Gap + rows.Count * (cellH + Gap);
        var sheet = new byte[width * height * 4];
        for (var i = 0; i < sheet.Length; i += 4)
            Background.CopyTo(sheet, i);
        for (var row = 0; row < rows.Count; row++)
        {
            for (var col = 0; col < rows[row].Count; col++)
            {
                var (w, h, px) = rows[row][col];
                int x0 = Gap + col * (cellW + Gap), y0 = Gap + row * (cellH + Gap);
                // Copied line by line because the sheet's lines are longer; a smaller picture
                // leaves background at its right and bottom.
                for (var y = 0; y < h; y++)
                    Buffer.BlockCopy(px, y * w * 4, sheet, ((y0 + y) * width + x0) * 4, w * 4);
            }
        }
        PngWriter.Write(path, width, height, sheet);
        return true;
    }

    /// <summary>A picture at half size (2x2 average).</summary>
    private static (int Width, int Height, byte[] Pixels) Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        // Integer division drops an odd last column or row, which keeps the 2x2 reads inside the
        // image.
        int w = image.Width / 2, h = image.Height / 2, stride = image.Width * 4;
        var src = image.Data;
        var half = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var s = 2 * y * stride + 2 * x * 4;
                var d = (y * w + x) * 4;
                // Adding 2 rounds to nearest: a sum of 11 gives 3, not 2.
                for (var c = 0; c < 4; c++)
                    half[d + c] = (byte)((src[s + c] + src[s + 4 + c] + src[s + stride + c] + src[s + stride + 4 + c] + 2) / 4);
            }
        }
        return (w, h, half);
    }
}
