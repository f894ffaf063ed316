using LocalServer.Accounts;
using LocalServer.Game;
using LocalServer.Game.Bots;
using LocalServer.Game.Referee;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// Everything the operations share. Handlers run one at a time under <see cref="Lock"/>, so the game
/// state behind it needs no locks of its own.
/// </summary>
public sealed class ServerState : IDisposable
{
    public ServerState(ServerOptions options, ILogger log)
    {
        Options = options;
        Log = log;
        Clock = options.Clock;
        DataFolder.Create(options.DataFolder);
        var deviceKeys = DeviceKeys.LoadOrCreate(options.DataFolder, line => log.LogWarning("{Line}", line));
        Accounts = new AccountStore(Path.Combine(options.DataFolder, "accounts.db"), options.PasswordIterations, deviceKeys);
        var (migrated, hashed) = Accounts.MigrateDeviceKeys();
        if (migrated > 0)
        {
            log.LogInformation("Stored {Count} device keys as keyed hashes", migrated);
        }
        else if (deviceKeys.Created && hashed > 0)
        {
            log.LogWarning("A new device key was made for {Count} hashed device keys: those devices cannot sign in", hashed);
        }

        if (Accounts.MigrateStoredDeviceIds() is var cleared and > 0)
        {
            log.LogInformation("Took the device id out of {Count} stored account records", cleared);
        }

        StoreKey = Store.StoreKey.LoadOrCreate(options.DataFolder, line => log.LogWarning("{Line}", line));
        Reports = new ReportStore(Path.Combine(options.DataFolder, "reports.db"));
        Sessions = new SessionRegistry(Clock, options.SessionResumeWindow);
        Throttle = new SignInThrottle(Clock, options.SignInLimits);
        PasswordWork = new PasswordWork(options.PasswordWorkers);
        Config = ConfigDocuments.Load(options.ConfigFolder, line => log.LogWarning("{Line}", line));
        Operations = OperationTable.CreateDefault();
        Scheduler = new ServerScheduler(this);
        Disconnects = new Disconnects(this);
        Bots = new BotRoster(this);
    }

    public ServerOptions Options { get; }

    public ILogger Log { get; }

    public TimeProvider Clock { get; }

    public SemaphoreSlim Lock { get; } = new(1, 1);

    public AccountStore Accounts { get; }

    /// <summary>Feedback and player reports, for the staff lists.</summary>
    public ReportStore Reports { get; }

    public SessionRegistry Sessions { get; }

    /// <summary>The stand-in store's signing key; the purchases it signs are what "inAppPurchase" credits.</summary>
    public Store.StoreKey StoreKey { get; }

    /// <summary>Failed password checks per account name and address; used under <see cref="Lock"/>.</summary>
    public SignInThrottle Throttle { get; }

    /// <summary>Where password hashing runs, off the lock.</summary>
    public PasswordWork PasswordWork { get; }

    /// <summary>Replaced as a whole when the documents on disk change.</summary>
    public ConfigDocuments Config { get; set; }

    public StaffGrants Staff { get; } = new();

    public OperationTable Operations { get; }

    public GameWorld World { get; } = new();

    /// <summary>Delayed calls under the state lock: game clocks, the bots' arrival, disconnect grace.</summary>
    public ServerScheduler Scheduler { get; }

    public Disconnects Disconnects { get; }

    public BotRoster Bots { get; }

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// For a handler, which holds <see cref="Lock"/>: lets go of it, waits, runs the costly work on the password pool,
    /// and takes the lock again before returning, so that everyone else's operations go on meanwhile. The state may
    /// have changed when it returns; the handler checks again what it relies on. <paramref name="cancel"/> (the
    /// connection's end) stops the wait and the queueing for the pool, not work already running.
    /// </summary>
    public async ValueTask<T> OutsideLockAsync<T>(TimeSpan wait, Func<T> work, CancellationToken cancel = default)
    {
        Lock.Release();
        try
        {
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait, Clock, cancel).ConfigureAwait(false);
            }

            return await PasswordWork.RunAsync(work, cancel).ConfigureAwait(false);
        }
        finally
        {
            await Lock.WaitAsync().ConfigureAwait(false);
        }
    }

    public void Dispose()
    {
        Scheduler.Dispose();
        Bots.Dispose();
        Accounts.Dispose();
        StoreKey.Dispose();
        Reports.Dispose();
        PasswordWork.Dispose();
        Lock.Dispose();
    }
}
