namespace Platform;

/// <summary>
/// Font registry by name, the default face and the fallback chain consulted for code points a face lacks.
/// The default face is loaded on first use from <see cref="FontFiles.DefaultFontPath"/> unless set.
/// </summary>
public static class Fonts
{
    public const string DefaultName = "UIFont";

    private static readonly Dictionary<string, FontFace> ByName = new(StringComparer.OrdinalIgnoreCase);
    // Replaced, never changed in place, so layouts on other threads read a consistent chain.
    private static FontFace[] _fallbackChain = [];
    private static FontFace? _default;
    private static bool _defaultLoadFailed;

    /// <summary>Raised (besides the log line) when a font cannot be loaded; layout then draws nothing for it.</summary>
    public static event Action<string>? Warning;

    /// <summary>The UI face. Null only when the font file is missing or damaged (reported once via <see cref="Warning"/>).</summary>
    public static FontFace? Default
    {
        get
        {
            var d = _default;
            if (d != null || _defaultLoadFailed)
                return d;
            lock (ByName)
                return LoadDefault();
        }
        set
        {
            lock (ByName)
            {
                _default = value;
                _defaultLoadFailed = false;
                if (value != null)
                    ByName[DefaultName] = value;
            }
        }
    }

    private static FontFace? LoadDefault()
    {
        if (_default != null || _defaultLoadFailed)
            return _default;
        string? path = FontFiles.DefaultFontPath;
        if (path == null)
        {
            _defaultLoadFailed = true;
            Report($"UI font not found: {Path.Combine(AppPaths.Assets, FontFiles.DefaultFontFile)}");
            return null;
        }
        try
        {
            _default = FontFace.FromFile(path, 0, DefaultName);
            ByName.TryAdd(DefaultName, _default);
        }
        catch (FontLoadException e)
        {
            _defaultLoadFailed = true;
            Report(e.Message);
        }
        return _default;
    }

    public static IReadOnlyList<FontFace> Fallbacks => _fallbackChain;

    public static void Register(string name, FontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        lock (ByName)
            ByName[name] = face;
    }

    /// <summary>A registered face, or the default face when the name is unknown or empty.</summary>
    public static FontFace? Get(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            lock (ByName)
            {
                if (ByName.TryGetValue(name, out var face))
                    return face;
            }
        }
        return Default;
    }

    public static bool TryGet(string name, out FontFace face)
    {
        lock (ByName)
            return ByName.TryGetValue(name, out face!);
    }

    /// <summary>Appends a face to the fallback chain (searched in order after the requested face).</summary>
    public static void AddFallback(FontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        lock (ByName)
        {
            if (Array.IndexOf(_fallbackChain, face) < 0)
                _fallbackChain = [.. _fallbackChain, face];
        }
    }

    /// <summary>
    /// The face and glyph that draw a code point: the requested face, else the first fallback that has it,
    /// else the requested face's missing glyph (0).
    /// </summary>
    public static FontFace Resolve(FontFace face, int codePoint, out int glyphIndex)
    {
        glyphIndex = face.GlyphIndex(codePoint);
        if (glyphIndex != 0)
            return face;
        var chain = _fallbackChain;
        for (int i = 0; i < chain.Length; i++)
        {
            var f = chain[i];
            if (f == face)
                continue;
            int g = f.GlyphIndex(codePoint);
            if (g != 0)
            {
                glyphIndex = g;
                return f;
            }
        }
        return face;
    }

    /// <summary>The text system's reset for tests: forgets registered faces, fallbacks, the default and the shared atlas.</summary>
    public static void Reset()
    {
        lock (ByName)
        {
            ByName.Clear();
            _fallbackChain = [];
            _default = null;
            _defaultLoadFailed = false;
            Warning = null;
        }
        GlyphAtlas.ResetShared();
    }

    private static void Report(string message)
    {
        EngineLog.Warning(message);
        Warning?.Invoke(message);
    }
}

/// <summary>Where the shipped font files are; the one place that names the UI font's file.</summary>
public static class FontFiles
{
    /// <summary>The UI font, relative to the assets folder (<see cref="AppPaths.Assets"/>).</summary>
    public const string DefaultFontFile = "fonts/UIFont.ttf";

    public static string? DefaultFontPath => Find(DefaultFontFile);

    /// <summary>Absolute path of a file in the assets folder, or null when it is not there.</summary>
    public static string? Find(string relativePath)
    {
        string p = Path.Combine(AppPaths.Assets, relativePath);
        return File.Exists(p) ? p : null;
    }
}
