using Common;
using LocalServer.Game.Referee;
using LocalServer.Socket;
using Networking;

namespace LocalServer.Operations;

/// <summary>What a handler answers: the envelope code and the reply data ("ts" is added for it).</summary>
public readonly record struct Reply(ErrorCode Code, DataObject Data)
{
    public static Reply Ok(DataObject data) => new(ErrorCode.Ok, data);

    /// <summary>A reply whose data is only the operation result "e".</summary>
    public static Reply Result(int e) => Ok(new DataObject().AddNumber("e", e));

    public static Reply Refused(ErrorCode code) => new(code, new DataObject());
}

/// <summary>One received operation: who sent it, its parameters ("d"), and the server.</summary>
public sealed class OperationContext(ServerState server, ClientConnection connection, string name, DataObject parameters, long nowMs)
{
    public ServerState Server { get; } = server;

    public ClientConnection Connection { get; } = connection;

    public string Name { get; } = name;

    public DataObject Parameters { get; } = parameters;

    /// <summary>The server clock, milliseconds since 1970; also the reply's "ts".</summary>
    public long NowMs { get; } = nowMs;

    private List<Action>? afterReply;

    /// <summary>
    /// Runs under the state lock once the reply has been queued: for events the client can only read after the
    /// reply (the position of a game it has just entered).
    /// </summary>
    public void AfterReply(Action action) => (afterReply ??= []).Add(action);

    internal bool HasAfterReply => afterReply is not null;

    internal void RunAfterReply()
    {
        foreach (var action in afterReply ?? [])
        {
            action();
        }
    }
}

public delegate ValueTask<Reply> OperationHandler(OperationContext context);

/// <summary>A group of operations; each later feature adds one and lists it in <see cref="OperationTable.Modules"/>.</summary>
public interface IOperationModule
{
    void Register(OperationTable table);
}

/// <summary>Operation name to handler. A name without a handler is answered with envelope code 3.</summary>
public sealed class OperationTable
{
    /// <summary>The operations a connection may use before it signs in (the client's own gate holds the same list).</summary>
    public static readonly IReadOnlySet<string> OpenBeforeSignIn = new HashSet<string>(StringComparer.Ordinal)
    {
        "logout", "forgotPassword", "register", "login", "inAppPurchase", "getConfig", "gAC", "reconnect",
    };

    /// <summary>Every module the server serves.</summary>
    public static IReadOnlyList<IOperationModule> Modules { get; } =
    [
        new AccountOperations(),
        new ConfigOperations(),
        new RoomOperations(),
        new SocialOperations(),
        new LobbyOperations(),
        new MessageOperations(),
        new ProfileOperations(),
        new StaffOperations(),
        new RefereeOperations(),
        new ShopOperations(),
        new EntryOperations(),
        new HandLogOperations(),
        new RewardOperations(),
    ];

    private readonly Dictionary<string, OperationHandler> handlers = new(StringComparer.Ordinal);

    public static OperationTable CreateDefault()
    {
        var table = new OperationTable();
        foreach (var module in Modules)
        {
            module.Register(table);
        }

        return table;
    }

    public void Add(string name, OperationHandler handler)
    {
        if (!handlers.TryAdd(name, handler))
        {
            throw new InvalidOperationException("Operation registered twice: " + name);
        }
    }

    public bool TryGet(string name, out OperationHandler handler) => handlers.TryGetValue(name, out handler!);

    public IEnumerable<string> Names => handlers.Keys;
}
