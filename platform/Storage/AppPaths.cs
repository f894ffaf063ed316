namespace Platform;

/// <summary>
/// Where the client keeps its files. The user's data folder can be redirected with the environment variable
/// XIANGQI_DATA_DIR or, in tests, with <see cref="Override"/>.
/// </summary>
public static class AppPaths
{
    public const string DataDirVariable = "XIANGQI_DATA_DIR";
    public const string AssetsDirVariable = "XIANGQI_ASSETS_DIR";

    private static string? _override;
    private static string? _assetsOverride;
    private static string? _assetsFound;

    /// <summary>Takes precedence over the environment; null restores the default.</summary>
    public static string? Override
    {
        get => _override;
        set => _override = value;
    }

    /// <summary>Takes precedence over the environment and the search for the assets folder.</summary>
    public static string? AssetsOverride
    {
        get => _assetsOverride;
        set => _assetsOverride = value;
    }

    /// <summary>The user's data folder (created on first use).</summary>
    public static string UserData
    {
        get
        {
            var dir = _override ?? Environment.GetEnvironmentVariable(DataDirVariable);
            if (string.IsNullOrWhiteSpace(dir))
            {
                var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                    Environment.SpecialFolderOption.DoNotVerify);
                if (string.IsNullOrEmpty(root))
                    root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                dir = Path.Combine(root, "xiangqi");
            }
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// The assets folder: XIANGQI_ASSETS_DIR, else an "assets" folder beside the executable, else the nearest
    /// "assets" folder above it (a build inside the repository).
    /// </summary>
    public static string Assets
    {
        get
        {
            if (_assetsOverride != null) return _assetsOverride;
            var env = Environment.GetEnvironmentVariable(AssetsDirVariable);
            if (!string.IsNullOrWhiteSpace(env)) return env;
            return _assetsFound ??= FindAssets();
        }
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
