/*
 * Gives each test a server of its own, kept apart by a new temporary root folder and a port the
 * system picks. StartAsync writes the configuration before the server starts, and DisposeAsync
 * stops the server before deleting the root.
 */
using LocalServer;
using Microsoft.Extensions.Logging;
using Platform;

namespace ServerLink.Tests;

/// <summary>The real stand-in server on a free loopback port with its own data and configuration folders.</summary>
public sealed class StandInHost : IAsyncDisposable
{
    private StandInHost(StandInServer server, string dataFolder, string configFolder)
    {
        Server = server;
        DataFolder = dataFolder;
        ConfigFolder = configFolder;
    }

    public StandInServer Server { get; }

    public string DataFolder { get; }

    public string ConfigFolder { get; }

    public string Address => "127.0.0.1:" + Server.Port;

    /// <summary>Starts with the given documents (name to JSON text) as its whole configuration.</summary>
    public static async Task<StandInHost> StartAsync(IReadOnlyDictionary<string, string>? documents = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "xq-standin-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var config = Path.Combine(root, "config");
        Directory.CreateDirectory(config);
        // Each entry becomes one JSON document named after its key, so "LevelConfig" is written as
        // LevelConfig.json; null leaves the folder empty.
        foreach (var (name, text) in documents ?? new Dictionary<string, string>())
            File.WriteAllText(Path.Combine(config, name + ".json"), text);
        // Port 0 lets the system choose a free port, which is why Address reads the number from
        // the running server.
        var server = await StandInServer.StartAsync(new ServerOptions
        {
            Port = 0,
            DataFolder = data,
            ConfigFolder = config,
            StaticFolder = AppPaths.Assets,
            PasswordIterations = 1000,
        }, logging => logging.ClearProviders());
        return new StandInHost(server, data, config);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            // The parent of the data folder is the root, so the configuration goes too. A folder
            // still in use stays behind without failing the test.
            Directory.Delete(Path.GetDirectoryName(DataFolder)!, true);
        }
        catch (IOException)
        {
        }
    }
}
