using System.Globalization;
using System.Text;

namespace Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>
/// The engine's log sink: every line goes to the console, to the log file once one is opened, and to listeners
/// (debug console, test captures). Safe to call from any thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? _file;
    private static long _fileBytes;
    private static long _maxBytes = DefaultMaxFileBytes;
    private static bool _console = true;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Console output on or off (tests that expect many warnings may quieten it).</summary>
    public static bool ConsoleEnabled
    {
        get { lock (Gate) return _console; }
        set { lock (Gate) _console = value; }
    }

    /// <summary>The open log file, or null when lines go to the console only.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Exception, context + ": " + exception);

    /// <summary>How many files a log keeps: the current one and the nine before it.</summary>
    public const int KeptFiles = 10;

    /// <summary>A log file is started afresh past this size (the older ones move down the row).</summary>
    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Writes every further line to a file (default: "logs/client.log" in the user's data folder). Each run and
    /// each <paramref name="maxBytes"/> of lines starts a new file; the older ones are kept as "client.1.log"
    /// (the newest) to "client.9.log". A file that cannot be opened leaves console logging alone.
    /// </summary>
    public static bool OpenFile(string? path = null, long maxBytes = DefaultMaxFileBytes)
    {
        path ??= Path.Combine(AppPaths.UserData, "logs", "client.log");
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            lock (Gate)
            {
                _file?.Dispose();
                _file = null;
                FilePath = null;
                StartFile(path);
                _maxBytes = Math.Max(1, maxBytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning("Log file " + path + " could not be opened: " + e.Message);
            return false;
        }
        Info("Log file " + Path.GetFullPath(path));
        return true;
    }

    /// <summary>The file of the given age: 0 is the current one, "client.log"; 3 is "client.3.log".</summary>
    public static string RotatedPath(string path, int age) =>
        age == 0 ? path : Path.ChangeExtension(path, age.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path));

    /// <summary>Moves the files one age down (the oldest goes) and opens an empty current file. Called under the gate.</summary>
    private static void StartFile(string path)
    {
        for (var age = KeptFiles - 1; age > 0; age--)
        {
            var older = RotatedPath(path, age - 1);
            if (File.Exists(older)) File.Move(older, RotatedPath(path, age), overwrite: true);
        }
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _fileBytes = 0;
        FilePath = path;
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>Collects every entry written until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        Action<LogEntry>? listeners;
        lock (Gate)
        {
            var line = Format(entry);
            if (_console)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            try
            {
                if (_file != null)
                {
                    _file.WriteLine(line);
                    _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
                    if (_fileBytes >= _maxBytes && FilePath != null)
                    {
                        _file.Dispose();
                        _file = null;
                        StartFile(FilePath);
                    }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk must not take the game down; the console still has the line.
                _file = null;
                FilePath = null;
            }
            foreach (var capture in Captures) capture.Add(entry);
            listeners = Written;
        }
        if (listeners == null) return;
        try
        {
            listeners(entry);
        }
        catch (Exception e)
        {
            lock (Gate)
            {
                if (_console) Console.Error.WriteLine("Log listener failed: " + e);
            }
        }
    }

    private static string Format(LogEntry entry) =>
        entry.TimeUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + entry.Level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "EXCEP",
        } + " " + entry.Message;
}

/// <summary>Entries captured for a test; dispose to stop capturing.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_entries) return _entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => EngineLog.EndCapture(this);
}
