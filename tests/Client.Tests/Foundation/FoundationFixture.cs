/*
 * Gives each test its own engine and data folder and undoes both afterwards. The constructor
 * points AppPaths at a fresh folder, resets the statics, opens preferences there, and then starts
 * the host and the log capture. Tests advance time through Tick and Run and search the captured
 * log with Logged.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniSingleton;

namespace Client.Tests.Foundation;

/// <summary>
/// A headless engine, a private data folder and every foundation static back at its start state.
/// Tests that use it belong to the "Global" collection.
/// </summary>
public sealed class FoundationFixture : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "xq-foundation-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;

    public FoundationFixture()
    {
        Directory.CreateDirectory(directory);
        AppPaths.Override = directory;
        ResetStatics();
        Preferences.Use(new PreferenceStore(Path.Combine(directory, Preferences.FileName)));
        Host = new HeadlessHost();
        // Starts after the host is built, so messages logged while building it are not in Log.
        log = EngineLog.Capture();
        EngineLog.ConsoleEnabled = false;
    }

    public HeadlessHost Host { get; }

    public string DataDirectory => directory;

    public Node Root => Host.Scene.Root;

    public IReadOnlyList<LogEntry> Log => log.Entries;

    /// <summary>
    /// The level must match exactly and the text is a case-sensitive part of the message.
    /// </summary>
    public bool Logged(LogLevel level, string text) => log.Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Run(double seconds) => Host.Run(seconds);

    private static void ResetStatics() => ClientStatics.ResetAll();

    public void Dispose()
    {
        log.Dispose();
        EngineLog.ConsoleEnabled = true;
        ResetStatics();
        AppPaths.Override = null;
        // A folder that cannot be deleted because of an IOException, such as a file still open, is
        // left behind and does not fail the test; other exceptions still surface.
        try
        {
            Directory.Delete(directory, true);
        }
        catch (IOException)
        {
        }
    }
}
