using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>One named value of an analytics event (whole numbers, floating numbers, booleans or texts).</summary>
public readonly record struct AnalyticsParameter(string Name, object? Value)
{
    public static implicit operator AnalyticsParameter((string Name, object? Value) p) => new(p.Name, p.Value);
}

public interface IAnalyticsService
{
    /// <summary>Events recorded while collection is off are dropped. A service that cannot switch it is always on.</summary>
    bool CollectionEnabled { get => true; set { } }

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>
    /// Checks that the service can run; <paramref name="done"/> gets null when it can, else the status text.
    /// The answer may come on any thread.
    /// </summary>
    void CheckDependencies(Action<string?> done) => done(null);

    /// <summary>The signed-in user; empty at logout.</summary>
    void SetUserId(string userId);
}

public interface ICrashReporter
{
    bool CollectionEnabled { get => true; set { } }
    void SetUserId(string userId);
    void RecordException(Exception exception);
    void Log(string message);
}

/// <summary>
/// The local analytics service: appends each event as one JSON object per line to "analytics.jsonl" in the
/// user's data folder ({"time", "event", "user", "params"}). Safe from any thread; a file that cannot be
/// written is logged once and events are then dropped.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, ICrashReporter
{
    private readonly object _gate = new();
    private readonly string? _path;
    private string _userId = "";
    private bool _failureLogged;

    public JsonLinesAnalyticsService(string? path = null) => _path = path;

    public string FilePath => _path ?? Path.Combine(AppPaths.UserData, "analytics.jsonl");

    // Both on by default, as such services are; the client switches them at start-up.
    public bool CollectionEnabled { get; set; } = true;

    public bool CrashCollectionEnabled { get; set; } = true;

    bool ICrashReporter.CollectionEnabled
    {
        get => CrashCollectionEnabled;
        set => CrashCollectionEnabled = value;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!CollectionEnabled) return;
        Append(name, parameters ?? Array.Empty<AnalyticsParameter>());
    }

    /// <summary>The local file needs nothing: always available.</summary>
    public void CheckDependencies(Action<string?> done) => done(null);

    public void SetUserId(string userId)
    {
        lock (_gate) _userId = userId ?? "";
    }

    public void RecordException(Exception exception)
    {
        if (CrashCollectionEnabled) Append("exception", new AnalyticsParameter[] { new("Type", exception.GetType().FullName), new("Message", exception.Message) });
    }

    public void Log(string message)
    {
        if (CrashCollectionEnabled) Append("log", new AnalyticsParameter[] { new("Message", message) });
    }

    private void Append(string name, AnalyticsParameter[] parameters)
    {
        using var buffer = new MemoryStream();
        lock (_gate)
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("event", name);
                w.WriteString("user", _userId);
                w.WriteStartObject("params");
                foreach (var p in parameters)
                {
                    if (string.IsNullOrEmpty(p.Name)) continue;
                    WriteValue(w, p.Name, p.Value);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failureLogged) return;
                _failureLogged = true;
                EngineLog.Error("Analytics file " + FilePath + " cannot be written: " + e.Message);
            }
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteString(name, ""); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case IFormattable f: w.WriteString(name, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, value.ToString() ?? ""); break;
        }
    }
}

/// <summary>Reads the lines an analytics file holds (tests, the debug console).</summary>
public static class AnalyticsFile
{
    public static IReadOnlyList<JsonElement> Read(string path)
    {
        if (!File.Exists(path)) return Array.Empty<JsonElement>();
        var result = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                result.Add(doc.RootElement.Clone());
            }
            catch (JsonException)
            {
                // A line cut short by a crash; the others still count.
            }
        }
        return result;
    }
}
