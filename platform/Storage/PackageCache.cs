using System.Globalization;
using System.Text.RegularExpressions;

namespace Platform;

/// <summary>
/// The versioned cache of downloaded asset packages: one file per package name and version under
/// "packages/<name>/<version>" in the user's data folder. Names must be plain (letters, digits, "_", "." and
/// "-", no ".."), so that no outside text picks a path. Main thread only.
/// </summary>
public static class PackageCache
{
    public const string FolderName = "packages";

    private static readonly Regex PlainName = new("^[A-Za-z0-9_.-]+$", RegexOptions.CultureInvariant);

    /// <summary>The cache needs no warm-up on the desktop; it is ready from the start.</summary>
    public static bool IsReady => true;

    public static string Root => Path.Combine(AppPaths.UserData, FolderName);

    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && PlainName.IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    public static string PathOf(string name, int version)
    {
        if (!IsPlainName(name)) throw new ArgumentException("not a plain package name: " + name, nameof(name));
        return Path.Combine(Root, name, version.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The cached bytes of that version; none when it is not cached or cannot be read.</summary>
    public static byte[]? TryLoad(string name, int version)
    {
        if (!IsPlainName(name)) return null;
        string path = PathOf(name, version);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Cached package " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Keeps the bytes as that version, replacing the other versions of the name.</summary>
    public static bool Store(string name, int version, byte[] bytes)
    {
        if (!IsPlainName(name)) return false;
        try
        {
            ClearAllCachedVersions(name);
            string path = PathOf(name, version);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Package " + name + " could not be cached: " + e.Message);
            return false;
        }
    }

    public static void ClearAllCachedVersions(string name)
    {
        if (!IsPlainName(name)) return;
        string folder = Path.Combine(Root, name);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Cached versions of " + name + " could not be removed: " + e.Message);
        }
    }
}
