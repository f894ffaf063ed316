/*
 * Tests two kinds of storage on real files in a temporary folder: a preference store kept as JSON,
 * and a static protected store that encrypts its secrets. The preference tests write with one
 * store instance and read with a new one, so a value counts as saved only if it came back from
 * disk. Several tests also plant truncated, damaged or swapped files first, then check what is
 * recovered, dropped or set aside and what is logged. The protected store finds its folder through
 * a static path override, which its test class sets before each test and clears afterwards.
 */
using System.Text;

namespace Platform.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string PrefsPath => _dir.File("preferences.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Saves one set of values covering the supported types and returns the store that wrote them.
    /// Tests that only need the file ignore the result. The long is beyond int range, the text
    /// mixes quotes, a newline and non-ASCII characters, and NaN is included because JSON numbers
    /// cannot express it.
    /// </summary>
    private PreferenceStore Filled()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("int", -7);
        store.SetLong("long", 1_700_000_000_123L);
        store.SetFloat("float", 0.1f);
        store.SetFloat("nan", float.NaN);
        store.SetString("text", "Xin chào \"quoted\" \n 帥");
        store.SetString("empty", "");
        Assert.True(store.Save());
        return store;
    }

    [Fact]
    public void Values_survive_a_reload_by_their_own_type_only()
    {
        Filled();
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(-7, store.GetInt("int"));
        Assert.Equal(1_700_000_000_123L, store.GetLong("long"));
        Assert.Equal(0.1f, store.GetFloat("float"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal("Xin chào \"quoted\" \n 帥", store.GetString("text"));
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));

        Assert.Equal(5, store.GetInt("float", 5)); // another type reads as the default
        Assert.Equal("d", store.GetString("int", "d"));
        Assert.Equal(9, store.GetInt("missing", 9));

        // A deletion follows the same rule as a set: it reaches the disk only with the next save,
        // which the fresh store then confirms.
        store.DeleteKey("int");
        Assert.False(store.HasKey("int"));
        store.Save();
        Assert.False(new PreferenceStore(PrefsPath).HasKey("int"));
        store.DeleteAll();
        store.Save();
        Assert.Equal(0, new PreferenceStore(PrefsPath).Count);
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_a_save_leaves_no_temp_file()
    {
        var store = Filled();
        store.SetInt("int", 100);
        // The fresh store reads the file, which still holds -7, while 100 exists only in the first
        // store's memory.
        Assert.Equal(-7, new PreferenceStore(PrefsPath).GetInt("int"));
        store.Save();
        Assert.Equal(100, new PreferenceStore(PrefsPath).GetInt("int"));
        // Comparing the whole folder listing makes a leftover temp file fail the test, whatever
        // its name.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_file_is_the_owners_only_even_when_an_older_one_was_not()
    {
        // Unix file modes are not supported on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{}}");
        // Adds read access for group and others to the existing file, so a save that merely kept
        // the old mode would fail the last check.
        File.SetUnixFileMode(PrefsPath, File.GetUnixFileMode(PrefsPath) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = new PreferenceStore(PrefsPath);
        store.SetString("Device_UniqueId", "d");
        Assert.True(store.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }

    [Theory]
    [InlineData("half written")] // the crash came before the rename
    [InlineData("")]
    public void A_crash_in_the_middle_of_a_write_keeps_the_last_saved_values(string strayTemp)
    {
        Filled();
        // The parameter only selects the case: "half written" is not itself written, but stands
        // for JSON cut off inside the "int" entry. The committed file beside it stays whole and
        // must win.
        File.WriteAllText(PrefsPath + ".tmp", strayTemp == "" ? "" : "{\"version\":1,\"entries\":{\"int\":{\"t\":\"i\"");
        using var log = EngineLog.Capture();
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(-7, store.GetInt("int"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Null(store.DamagedFileMovedTo);
        // Only warnings that mention the preferences path count, so unrelated log entries cannot
        // fail the test.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(PrefsPath));
    }

    [Fact]
    public void A_complete_temp_file_without_a_committed_file_is_taken()
    {
        Filled();
        // With the committed file gone, the temp file is the sole copy. It is complete, so opening
        // the store must adopt it and put it back under the real name.
        File.Move(PrefsPath, PrefsPath + ".tmp"); // first save crashed just before its rename
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(-7, store.GetInt("int"));
        Assert.True(File.Exists(PrefsPath));
    }

    /// <summary>
    /// Each row is unusable as a whole: two are not valid JSON, one has an array as its root, and
    /// one is an object without "entries". Damage inside a single entry is handled differently, as
    /// the next test shows.
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "{\"version\":1,\"entries\":{\"int\":{\"t\":\"i\",\"v\":-", // truncated
        "\0\0\0\0\0\0", // zero-filled after a power cut
        "[1,2,3]",
        "{\"version\":1}",
    };

    [Fact]
    public void Unreadable_entries_are_dropped_one_by_one()
    {
        // Entry "a" has text where its type needs an integer, and "b" holds 99999999999, above the
        // int maximum of 2147483647. Both are dropped with a warning that names the key, leaving
        // "c" as the one entry.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{\"a\":{\"t\":\"i\",\"v\":\"seven\"}," +
                                     "\"b\":{\"t\":\"i\",\"v\":99999999999},\"c\":{\"t\":\"s\",\"v\":\"kept\"}}}");
        using var log = EngineLog.Capture();
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(1, store.Count);
        Assert.Equal("kept", store.GetString("c"));
        Assert.True(log.Contains(LogLevel.Warning, "\"a\""));
        Assert.True(log.Contains(LogLevel.Warning, "\"b\""));
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        using var log = EngineLog.Capture();
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.DamagedFileMovedTo);
        // The damaged bytes must survive unchanged under the new name, so the contents can still
        // be examined or rescued.
        Assert.Equal(contents, File.ReadAllText(store.DamagedFileMovedTo!));
        Assert.False(File.Exists(PrefsPath));
        Assert.True(log.Contains(LogLevel.Warning, "damaged"));

        // Setting the file aside frees the path, so the emptied store can save and reload as
        // usual.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("fresh"));
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_succeed()
    {
        var store = new PreferenceStore(PrefsPath);
        // Each iteration writes only its own slot, so the array needs no lock.
        var results = new bool[16];
        Parallel.For(0, results.Length, i =>
        {
            store.SetInt("k" + i, i);
            results[i] = store.Save();
        });
        Assert.All(results, Assert.True);
        // Sixteen distinct keys, k0 to k15, must all be in the file; a late save with an older
        // snapshot would lose some.
        Assert.Equal(16, new PreferenceStore(PrefsPath).Count);
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_is_retried()
    {
        // A plain file takes the name the store needs for its folder, which makes the save fail
        // without depending on permissions.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PreferenceStore(Path.Combine(blocked, "preferences.json"));
        store.SetInt("k", 1);
        using var log = EngineLog.Capture();
        Assert.False(store.Save());
        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
        Assert.Equal(1, store.GetInt("k"));
        File.Delete(blocked);
        // No value is set again before this call, so the store must still regard "k" as unsaved
        // after the failure and create the missing folder itself.
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(Path.Combine(blocked, "preferences.json")).GetInt("k"));
    }
}

/// <summary>
/// AppPaths.Override is static, so these tests must not overlap with others that use it; sharing a
/// collection makes xunit run them in sequence.
/// </summary>
[Collection("Global")]
public sealed class ProtectedStorageTests : IDisposable
{
    private readonly TempDir _dir = new();

    public ProtectedStorageTests() => AppPaths.Override = _dir.Path;

    public void Dispose()
    {
        // The override is cleared before the folder is deleted, so it never points at a folder
        // that is gone.
        AppPaths.Override = null;
        _dir.Dispose();
    }

    [Fact]
    public void Round_trip_keeps_no_plain_text_on_disk_and_files_are_for_the_user_only()
    {
        const string stored = "hunter2-Mật khẩu";
        Assert.True(ProtectedStorage.Save("UILoadingPopup_Password", stored));
        Assert.Equal(stored, ProtectedStorage.Load("UILoadingPopup_Password"));
        Assert.Null(ProtectedStorage.Load("other"));

        // The secret is searched for in UTF-8 and UTF-16, the encodings a .NET string would most
        // likely be written in. The entry's name is searched for too, as it must not appear in a
        // file either.
        var needles = new[] { Encoding.UTF8.GetBytes("hunter2"), Encoding.Unicode.GetBytes("hunter2"),
            Encoding.UTF8.GetBytes("UILoadingPopup_Password") };
        var files = Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories);
        // The count also shows that looking up the missing "other" entry created no file.
        Assert.Equal(2, files.Length); // the key and the one secret
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var needle in needles) Assert.Equal(-1, bytes.AsSpan().IndexOf(needle));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // A folder needs the execute bit as well, since without it the owner could not reach the
        // files inside.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(Path.Combine(_dir.Path, "protected")));

        ProtectedStorage.Delete("UILoadingPopup_Password");
        Assert.Null(ProtectedStorage.Load("UILoadingPopup_Password"));
    }

    [Fact]
    public void Two_saves_of_one_secret_differ_and_a_tampered_or_swapped_file_reads_as_absent()
    {
        ProtectedStorage.Save("a", "same");
        var first = File.ReadAllBytes(ProtectedStorage.SecretPath("a"));
        ProtectedStorage.Save("a", "same");
        // Equal input must give different bytes, so an observer of the file cannot tell that a
        // secret was saved again unchanged.
        Assert.NotEqual(first, File.ReadAllBytes(ProtectedStorage.SecretPath("a")));

        ProtectedStorage.Save("b", "other");
        // The copied file is intact and made with the same key file, so only a tie between the
        // contents and the entry's name can make the load reject it.
        File.Copy(ProtectedStorage.SecretPath("b"), ProtectedStorage.SecretPath("a"), overwrite: true);
        using var log = EngineLog.Capture();
        Assert.Null(ProtectedStorage.Load("a")); // sealed for another key

        var bytes = File.ReadAllBytes(ProtectedStorage.SecretPath("b"));
        // Flips one bit of the last byte; even so small a change must make the load return null
        // instead of altered text.
        bytes[^1] ^= 1;
        File.WriteAllBytes(ProtectedStorage.SecretPath("b"), bytes);
        Assert.Null(ProtectedStorage.Load("b"));
        Assert.True(log.Contains(LogLevel.Warning, "could not be decrypted"));
    }

    [Fact]
    public void A_loosened_key_file_is_tightened_again()
    {
        if (OperatingSystem.IsWindows()) return;
        ProtectedStorage.Save("a", "x");
        var key = Path.Combine(_dir.Path, "protected", "key");
        File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Loading alone must restore the mode: no save happens between loosening the key file and
        // the check.
        Assert.Equal("x", ProtectedStorage.Load("a"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }
}
