/*
 * Starts a server for the tests in its own temporary folders and captures its log lines. The two
 * folders are made when the fixture is constructed; InitializeAsync then fills the config folder
 * and starts the server, and DisposeAsync stops it before deleting both. Fixtures with other
 * options reuse the static helpers for folders and starting.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace LocalServer.Tests;

/// <summary>A stand-in server on loopback with its own data folder, fixture documents and captured logs.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// The version numbers in these documents let a test tell the starting content from a later
    /// change.
    /// </summary>
    public const string AvatarDocument = "{\"Version\":3,\"Items\":[{\"Id\":0,\"SpritePath\":\"0\"},{\"Id\":1,\"SpritePath\":\"1\"}]}";
    public const string OtherDocument = "{\"Version\":4,\"CoinFree2\":500}";

    public StandInServer Server { get; private set; } = null!;

    public string DataFolder { get; } = NewFolder("data");

    public string ConfigFolder { get; } = NewFolder("config");

    /// <summary>
    /// Filled by the server's logging, possibly from several threads at once, hence a concurrent
    /// queue.
    /// </summary>
    public ConcurrentQueue<string> Logs { get; } = new();

    public static string NewFolder(string what)
    {
        // no shared parent folder: it would outlive the tests
        var path = Path.Combine(Path.GetTempPath(), "ls-tests-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run at once; the real one is
    /// read from the started server.
    /// </summary>
    public ServerOptions Options(int maxFrame = 4096) => new()
    {
        Port = 0,
        DataFolder = DataFolder,
        ConfigFolder = ConfigFolder,
        MaxFrameBytes = maxFrame,
        PasswordIterations = 1000,
    };

    public async Task InitializeAsync()
    {
        File.WriteAllText(Path.Combine(ConfigFolder, "AvatarItemConfig.json"), AvatarDocument);
        File.WriteAllText(Path.Combine(ConfigFolder, "OtherConfig.json"), OtherDocument);
        File.WriteAllText(Path.Combine(ConfigFolder, "LevelConfig.json"), "[1,2"); // broken: skipped with a log line
        File.WriteAllText(Path.Combine(ConfigFolder, "ConfigGame.json"), "{\"Version\":1}"); // not a served document
        Server = await StartAsync(Options(), Logs);
    }

    /// <summary>
    /// The Debug level lets detailed lines reach the queue too, so a test can also check that
    /// something is not logged.
    /// </summary>
    public static Task<StandInServer> StartAsync(ServerOptions options, ConcurrentQueue<string> logs) =>
        StandInServer.StartAsync(options, logging => logging
            .SetMinimumLevel(LogLevel.Debug)
            .AddProvider(new QueueLoggerProvider(logs)));

    public async Task DisposeAsync()
    {
        // The server goes first, because it keeps files open in the data folder.
        await Server.DisposeAsync();
        TryDelete(DataFolder);
        TryDelete(ConfigFolder);
    }

    /// <summary>
    /// Clean-up must not fail a test: a folder that is in use or already gone raises an IOException
    /// and is passed over. Other exceptions, such as denied access, still surface.
    /// </summary>
    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class QueueLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new QueueLogger(lines);

        public void Dispose()
        {
        }
    }

    private sealed class QueueLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A line reads "Warning: text", followed by the exception's full text if there is one.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(logLevel + ": " + formatter(state, exception) + (exception is null ? string.Empty : " " + exception));
    }
}
