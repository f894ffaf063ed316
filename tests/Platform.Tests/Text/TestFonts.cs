namespace Platform.Tests.Text;

/// <summary>The fonts tests measure with: the shipped UI font and two small fixtures.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontFace> UiFace = new(() =>
        FontFace.FromFile(FontFiles.DefaultFontPath ?? throw new FileNotFoundException(FontFiles.DefaultFontFile), 0, Fonts.DefaultName));

    private static readonly Lazy<FontFace> CffFace = new(() => FontFace.FromFile(Fixture("cff-sample.otf")));

    /// <summary>The shipped UI font; a test never disposes it.</summary>
    public static FontFace Ui => UiFace.Value;

    /// <summary>A few glyphs with CFF outlines: A V a W space 帥 將 漢.</summary>
    public static FontFace Cff => CffFace.Value;

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
