/*
 * Polls the configuration folder with a timer and compares the version of each known document with
 * the set in ServerState.Config. Start sets up the timer, ReloadAsync takes the state lock for
 * each tick, and Reload does the comparison, the swap and the pushes. If no version differs, the
 * loaded set is dropped and nobody is told.
 */
using LocalServer.Socket;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Http;

/// <summary>
/// Watches the configuration documents on disk. When their versions change, the new set is served and every
/// signed-in client is told: "oFUC" for the tables and "OtherConfig", "oFUL" {"Version"} for the localization.
/// </summary>
public static class ConfigPush
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The caller must keep the returned timer, since an unreferenced one can be collected and stop
    /// ticking. The first check comes one Interval after the start.
    /// </summary>
    public static Timer Start(ServerState state) =>
        new(_ => _ = ReloadAsync(state), null, Interval, Interval);

    public static async Task ReloadAsync(ServerState state)
    {
        try
        {
            // The wait stands outside the second try, so the finally there releases only a lock
            // that was really taken.
            await state.Lock.WaitAsync();
        }
        catch (ObjectDisposedException)
        {
            return; // the server is stopping
        }

        try
        {
            Reload(state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reload replaces the configuration only after loading has succeeded, so after a
            // failed read the old set stays in use and the next tick tries again.
            state.Log.LogWarning("Configuration reload failed: {Message}", e.Message);
        }
        finally
        {
            state.Lock.Release();
        }
    }

    /// <summary>Reloads under the state lock (the caller holds it); returns the events it pushed.</summary>
    public static List<string> Reload(ServerState state)
    {
        var fresh = ConfigDocuments.Load(state.Options.ConfigFolder, line => state.Log.LogWarning("{Line}", line));
        var old = state.Config;
        bool tables = false;
        int? localization = null;
        foreach (var name in ConfigDocuments.KnownNames)
        {
            bool hadOld = old.TryGet(name, out var oldVersion, out _);
            bool hasNew = fresh.TryGet(name, out var newVersion, out _);
            // A document that appears or disappears counts as changed. An edit that keeps its
            // version number does not.
            if (hadOld == hasNew && oldVersion == newVersion)
            {
                continue;
            }

            if (name == "LocalizationConfig")
            {
                localization = newVersion;
            }
            else
            {
                tables = true;
            }
        }

        var pushed = new List<string>();
        if (!tables && localization is null)
        {
            return pushed;
        }

        // The new set is in place before the pushes, so a client that fetches at once gets the new
        // documents.
        state.Config = fresh;
        var clients = state.Sessions.Connected();
        if (tables)
        {
            Push(clients, "oFUC", new DataObject());
            pushed.Add("oFUC");
        }

        if (localization is { } version)
        {
            Push(clients, "oFUL", new DataObject().AddNumber("Version", version));
            pushed.Add("oFUL");
        }

        state.Log.LogInformation("Configuration changed: told {Count} clients ({Events})", clients.Count(), string.Join(", ", pushed));
        return pushed;
    }

    private static void Push(IEnumerable<ClientConnection> clients, string name, DataObject data)
    {
        foreach (var client in clients)
        {
            client.Push(name, data);
        }
    }
}
