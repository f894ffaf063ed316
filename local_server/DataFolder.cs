namespace LocalServer;

/// <summary>
/// The data folder holds the authority's key, password digests and the seeded passwords, so it and every
/// file in it belong to the owner alone.
/// </summary>
public static class DataFolder
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The database file and the journal files SQLite keeps beside it.</summary>
    public static readonly string[] DatabaseSuffixes = [string.Empty, "-wal", "-shm", "-journal"];

    /// <summary>
    /// Makes the folder owner-only. An existing folder is narrowed only when it is a server's data folder
    /// already (it holds an account database), never a shared folder that --data happened to name.
    /// </summary>
    public static void Create(string path, bool ours = false)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        var existed = Directory.Exists(path);
        Directory.CreateDirectory(path, FolderMode);
        if (existed && (ours || File.Exists(Path.Combine(path, "accounts.db"))))
        {
            File.SetUnixFileMode(path, FolderMode);
        }
    }

    /// <summary>
    /// Creates the database file owner-only before SQLite opens it: SQLite gives its journal files the mode of
    /// the database file. A database made by an earlier version is narrowed, journals included.
    /// </summary>
    public static void PrepareDatabase(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(path))
        {
            // an empty file is an empty database to SQLite
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = FileMode,
            });
        }

        foreach (var suffix in DatabaseSuffixes)
        {
            Narrow(path + suffix);
        }
    }

    /// <summary>Makes an existing file owner-only.</summary>
    public static void Narrow(string file)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(file))
        {
            File.SetUnixFileMode(file, FileMode);
        }
    }
}
