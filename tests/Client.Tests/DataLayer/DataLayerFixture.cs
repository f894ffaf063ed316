/*
 * Gives a test its own preference file in a new temporary directory and resets the configuration
 * statics before and after it. Restart imitates a new run of the application on the same file, and
 * Dispose undoes the setup, so one fixture must live for exactly one test.
 */
using Config;
using Platform;

namespace Client.Tests.DataLayer;

/// <summary>A private preference store and clean configuration statics for one test.</summary>
public sealed class DataLayerFixture : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "xq-data-" + Guid.NewGuid().ToString("N"));
    public DataLayerFixture()
    {
        Directory.CreateDirectory(directory);
        PreferencePath = Path.Combine(directory, "preferences.json");
        Preferences.Use(new PreferenceStore(PreferencePath));
        DataLayerStatics.Reset();
    }

    public string PreferencePath { get; }

    /// <summary>Reopens the store from its file, as a restart of the application would.</summary>
    public void Restart()
    {
        // Saving comes first because the new store is opened from the file and cannot see values
        // held only in the old one.
        Preferences.Save();
        Preferences.Use(new PreferenceStore(PreferencePath));
        ConfigGame.ResetStatics();
    }

    public static string RepositoryAssets
    {
        get
        {
            // Climbs from the test binaries towards the drive root and returns the first "assets"
            // directory whose config folder holds the settings file, so the build output depth
            // does not matter.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "config", ConfigGame.SettingsFileName);
                if (File.Exists(candidate)) return Path.Combine(dir.FullName, "assets");
            }
            throw new DirectoryNotFoundException("assets/config not found above the test binaries");
        }
    }

    public void Dispose()
    {
        DataLayerStatics.Reset();
        Preferences.Reset();
        // A directory that cannot be deleted because of an I/O error is left behind and does not
        // fail the test.
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }
}
