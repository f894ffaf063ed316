using System.Text.RegularExpressions;
using Config;
using Networking;
using Platform;
using Tavrin;

/// <summary>Helpers over the asset-package directory of the configuration.</summary>
public static class AssetBundleManager
{
    private static readonly Regex SafeName = new("^[A-Za-z0-9_.-]+$", RegexOptions.CultureInvariant);

    /// <summary>Where the packages that ship with the application live.</summary>
    public static string ShippedPackagesDirectory => System.IO.Path.Combine(AppPaths.Assets, "packages");

    /// <summary>
    /// A package name from outside is used in preference keys and file paths only when it is plain: letters,
    /// digits, "_", "." and "-", and no "..".
    /// </summary>
    public static bool IsSafePackageName(string? name) =>
        !string.IsNullOrEmpty(name) && SafeName.IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Reads a package that ships with the application (assets/packages/ + the lower-cased name); none, with a
    /// log line, when the name is not plain or the file is missing or damaged.
    /// </summary>
    public static AssetPackage? LoadFromApplication(string packageName)
    {
        if (!IsSafePackageName(packageName))
        {
            xDebug.LogWarning("Asset package name \"" + packageName + "\" refused: not a plain name");
            return null;
        }
        string path = System.IO.Path.Combine(ShippedPackagesDirectory, packageName.ToLowerInvariant());
        try
        {
            return AssetPackage.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            xDebug.LogError("Asset package " + path + " could not be loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>Deletes the stored path and the "per_" key of the package; the versions stay.</summary>
    public static void ClearAssetBundlePackage(AssetBundlePackage package)
    {
        string pathKey = AssetBundlePackage.PathKey(package.PackageName);
        string perKey = AssetBundlePackage.PerKey(package.PackageName);
        if (Preferences.HasKey(pathKey)) Preferences.DeleteKey(pathKey);
        if (Preferences.HasKey(perKey)) Preferences.DeleteKey(perKey);
        Preferences.Save();
    }

    /// <summary>Unloads the package's assets; with the flag, pictures already taken from it are dropped too.</summary>
    public static void UnloadAssetBundlePackage(AssetBundlePackage package, bool unloadAllLoadedObjects)
    {
        if (package.AssetBundle == null) return;
        package.AssetBundle.Unload(unloadAllLoadedObjects);
        package.AssetBundle = null;
    }

    /// <summary>
    /// Fills the directory from the "AssetPackageFull" object of the application-configuration reply (package name
    /// to version): each package is taken from the directory or created, and its server version set (truncated to
    /// an integer). Names that are not plain, and versions that are not numbers, are skipped with a log line.
    /// Returns the packages that need a download or an update, in reply order.
    /// </summary>
    public static List<AssetBundlePackage> ApplyServerVersions(DataObject? assetPackageFull)
    {
        var pending = new List<AssetBundlePackage>();
        if (assetPackageFull == null) return pending;
        var directory = ConfigGame.AssetBundlePackageDic ??= new Dictionary<string, AssetBundlePackage>();
        foreach (var (name, value) in assetPackageFull)
        {
            if (!IsSafePackageName(name))
            {
                xDebug.LogWarning("Asset package name \"" + name + "\" skipped: not a plain name");
                continue;
            }
            if (value is not (double or float or int or long or short or byte or sbyte or ushort or uint or ulong or decimal))
            {
                xDebug.LogWarning("Asset package \"" + name + "\" skipped: its version is not a number");
                continue;
            }
            double number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            if (double.IsNaN(number) || number < int.MinValue || number > int.MaxValue)
            {
                xDebug.LogWarning("Asset package \"" + name + "\" skipped: its version is out of range");
                continue;
            }
            if (!directory.TryGetValue(name, out var package))
            {
                package = new AssetBundlePackage { PackageName = name };
                directory[name] = package;
            }
            package.ServerAssetBundleVersion = (int)Math.Truncate(number);
            if (package.State is AssetBundlePackage.AssetBundleState.NeedDownloadFromInternet
                or AssetBundlePackage.AssetBundleState.NeedUpdateFromInternet)
                pending.Add(package);
        }
        return pending;
    }
}
