using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Typed key/value preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>, which
/// replaces the file atomically. A file that cannot be read is moved aside (".damaged-...") and the store starts
/// empty with a logged warning, so one bad write never stops the client from starting; a single unreadable
/// entry in an otherwise sound file is dropped with a warning.
/// A value is read back only through the type it was stored with; any other getter gives its default.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Long, Float, String }

    private readonly record struct Entry(Kind Kind, long Integer, float Float, string? Text);

    private const int FormatVersion = 1;
    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the last damaged file was moved, if this store found one.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetLong(string key, long value) => Set(key, new Entry(Kind.Long, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? (int)e.Integer : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        TryGet(key, Kind.Long, out var e) ? e.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the file when something changed. False (and a logged error) when the write failed;
    /// the values stay in memory and the next save tries again.</summary>
    public bool Save()
    {
        // One writer at a time (they share the temp file); readers and setters only wait for the snapshot.
        lock (_saveGate)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (!_dirty) return true;
                bytes = Serialize();
                _dirty = false;
            }
            try
            {
                // owner-only: the device id kept here is the device sign-in's only credential
                AtomicFile.Write(FilePath, bytes, userOnly: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _dirty = true;
                EngineLog.Error("Preferences could not be saved to " + FilePath + ": " + e.Message);
                return false;
            }
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old == entry) return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private void Load()
    {
        var temp = AtomicFile.TempPathFor(FilePath);
        if (!File.Exists(FilePath))
        {
            // A crash between writing the temp file and renaming it, on the very first save, leaves only the
            // temp file; it is used when it reads completely.
            if (File.Exists(temp) && TryRead(temp, out _))
            {
                try
                {
                    File.Move(temp, FilePath);
                }
                catch (IOException)
                {
                }
            }
            else
            {
                return;
            }
            if (!File.Exists(FilePath)) return;
        }
        if (File.Exists(temp))
        {
            // An interrupted write: the committed file is still the previous complete one.
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
        }
        if (!TryRead(FilePath, out var error))
        {
            _entries.Clear();
            SetAside(error);
        }
    }

    private void SetAside(string error)
    {
        var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            DamagedFileMovedTo = aside;
            EngineLog.Warning("Preferences file " + FilePath + " is damaged (" + error + "); moved to " + aside +
                              " and starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Preferences file " + FilePath + " is damaged (" + error +
                              ") and could not be moved aside (" + e.Message + "); starting with empty preferences.");
        }
    }

    private bool TryRead(string path, out string error)
    {
        _entries.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) ||
                entries.ValueKind != JsonValueKind.Object)
            {
                error = "no entries object";
                return false;
            }
            foreach (var p in entries.EnumerateObject())
            {
                // One odd value (an edited file, an older build) costs that value only, not the whole store.
                if (!TryParseEntry(p.Value, out var entry))
                {
                    EngineLog.Warning("Preferences entry \"" + p.Name + "\" in " + path + " is unreadable; ignored.");
                    continue;
                }
                _entries[p.Name] = entry;
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException
                                      or InvalidOperationException or FormatException)
        {
            _entries.Clear();
            error = e.Message;
            return false;
        }
    }

    private static bool TryParseEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) ||
            !e.TryGetProperty("v", out var v))
            return false;
        switch (t.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0, null);
                return true;
            case "l" when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l):
                entry = new Entry(Kind.Long, l, 0, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.String &&
                          float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var nf):
                entry = new Entry(Kind.Float, 0, nf, null);
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0, v.GetString());
                return true;
            default:
                return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("t", "i");
                        w.WriteNumber("v", (int)e.Integer);
                        break;
                    case Kind.Long:
                        w.WriteString("t", "l");
                        w.WriteNumber("v", e.Integer);
                        break;
                    case Kind.Float:
                        w.WriteString("t", "f");
                        // JSON numbers cannot hold NaN or infinities.
                        if (float.IsFinite(e.Float)) w.WriteNumber("v", e.Float);
                        else w.WriteString("v", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("t", "s");
                        w.WriteString("v", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
