using StbImageSharp;

namespace Platform;

/// <summary>Decodes PNG/JPG files into sprites (cached by full path). Failures throw with the path in the message.</summary>
public static class SpriteLoader
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static Sprite Load(string path)
    {
        string full = Path.GetFullPath(path);
        lock (Gate)
        {
            if (Cache.TryGetValue(full, out var cached)) return cached;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read picture \"{full}\": {e.Message}", e);
        }
        var sprite = FromBytes(bytes, Path.GetFileNameWithoutExtension(full));
        lock (Gate)
        {
            if (Cache.TryGetValue(full, out var raced)) return raced;
            Cache[full] = sprite;
        }
        return sprite;
    }

    /// <summary>A picture in the assets folder (<see cref="AppPaths.Assets"/>), e.g. "ui/panel.png".</summary>
    public static Sprite LoadAsset(string relativePath) => Load(Path.Combine(AppPaths.Assets, relativePath));

    public static bool TryLoadAsset(string relativePath, out Sprite? sprite, out string? error) =>
        TryLoad(Path.Combine(AppPaths.Assets, relativePath), out sprite, out error);

    /// <summary>Like <see cref="Load"/> but reports failure instead of throwing (missing or damaged files).</summary>
    public static bool TryLoad(string path, out Sprite? sprite, out string? error)
    {
        try
        {
            sprite = Load(path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            sprite = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Decodes an encoded picture (PNG, JPG, BMP, TGA...) held in memory, for example a download.</summary>
    public static Sprite FromBytes(byte[] encoded, string name = "")
    {
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"Cannot decode picture \"{name}\": {e.Message}", e);
        }
        if (img == null || img.Width <= 0 || img.Height <= 0)
            throw new InvalidDataException($"Cannot decode picture \"{name}\".");
        return new Sprite(new Texture(img.Width, img.Height, img.Data, name), name: name);
    }

    /// <summary>Forgets cached sprites (tests; the desktop keeps its GPU copies keyed by texture id).</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }
}
