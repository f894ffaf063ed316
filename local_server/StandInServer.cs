using System.Net;
using LocalServer.Accounts;
using LocalServer.Socket;
using LocalServer.Tls;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// The stand-in game server: Kestrel on 127.0.0.1 over TLS with the socket endpoint and the HTTPS paths.
/// Tests start it in-process; Program runs it from the command line.
/// </summary>
public sealed class StandInServer : IAsyncDisposable
{
    /// <summary>Backstop for requests still running when the server stops (sockets close within a second).</summary>
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(3);

    private readonly WebApplication app;
    private int disposed;

    private StandInServer(WebApplication app, ServerState state, CertificateStore certificates)
    {
        this.app = app;
        State = state;
        Certificates = certificates;
    }

    public ServerState State { get; }

    public CertificateStore Certificates { get; }

    /// <summary>The port actually listened on (known after start).</summary>
    public int Port { get; private set; }

    public string BaseUrl => "https://127.0.0.1:" + Port;

    public string CaCertificatePath => Certificates.CaCertificatePath;

    public static async Task<StandInServer> StartAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        LocalServer.DataFolder.Create(options.DataFolder);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (logging is null)
        {
            // logs go to stderr, so stdout carries only the lines scripts read
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
            });
            builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        }
        else
        {
            logging(builder.Logging);
        }

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        var bootLog = new List<string>();
        var certificates = CertificateStore.LoadOrCreate(options.DataFolder, options.Clock, bootLog.Add);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.Listen(IPAddress.Loopback, options.Port, listen => listen.UseHttps(certificates.ServerCertificate));
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LocalServer");
        foreach (var line in bootLog)
        {
            log.LogInformation("{Line}", line);
        }

        var state = new ServerState(options, log);
        if (options.SeedAccounts)
        {
            SeedAccounts.EnsureSeeded(state);
            StaffAccounts.EnsureSeeded(state);
            Game.Bots.BotAccounts.EnsureSeeded(state);
            Game.SeedPlayers.EnsureSeeded(state);
            Game.SocialSeeds.EnsureSeeded(state);
            StaffSeed.EnsureSeeded(state);
            Game.HandLogs.SeedHandLogs.EnsureSeeded(state);
            Game.Rewards.RewardSeed.EnsureSeeded(state);
        }

        Game.DailyBoard.Start(state);
        if (options.SeedRooms) Game.LobbyRooms.Start(state);

        LogWhereTheDataIs(log, options.DataFolder);
        var socket = new SocketEndpoint(state);
        app.Lifetime.ApplicationStopping.Register(socket.Shutdown);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map(SocketEndpoint.Path, (Func<HttpContext, Task>)socket.HandleAsync);
        app.MapGet("/health", () => "ok");
        app.MapGet("/getConfig", (string? n) =>
            n is not null && state.Config.TryGet(n, out _, out var text)
                ? Results.Text(text, "application/json")
                : Results.NotFound());

        Http.AdminEndpoints.Map(app, state);
        Http.StaticFiles.Map(app, state);
        Store.StoreEndpoints.Map(app, state);
        Entry.EntryEndpoints.Map(app, state);
        var configWatch = Http.ConfigPush.Start(state);
        app.Lifetime.ApplicationStopping.Register(() => configWatch.Dispose());

        var server = new StandInServer(app, state, certificates);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    public Task StopAsync() => app.StopAsync();

    /// <summary>Said on every start, so that the seeded passwords can be found again whichever run made them.</summary>
    private static void LogWhereTheDataIs(ILogger log, string folder)
    {
        var seeded = new[] { SeedAccounts.FileName, StaffAccounts.FileName }
            .Select(name => Path.Combine(folder, name))
            .Where(File.Exists)
            .ToList();
        log.LogInformation("Data folder {Folder} (account database, certificates); {Passwords}", Path.GetFullPath(folder),
            seeded.Count == 0 ? "no seeded passwords there" : "seeded accounts' passwords in " + string.Join(" and ", seeded));
    }

    /// <summary>
    /// Completes when the server is asked to stop: SIGINT, SIGTERM or SIGQUIT (the host's console lifetime
    /// turns them into a stop), or <see cref="StopAsync"/>. Dispose afterwards to finish stopping.
    /// </summary>
    public Task WaitForShutdownAsync()
    {
        var stopping = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult());
        return stopping.Task;
    }

    /// <summary>Closes the sockets (telling their clients), then the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        await app.StopAsync();
        State.Dispose();
        State.Log.LogInformation("Stopped; sockets and the account database are closed");
        await app.DisposeAsync();
    }
}
