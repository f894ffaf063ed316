using System.Security.Cryptography;
using System.Text;
using LocalServer.Socket;

namespace LocalServer.Accounts;

/// <summary>A signed-in player's session; lives in memory only, so a restart ends every session.</summary>
public sealed class Session
{
    internal Session(string userId, string sessionId)
    {
        UserId = userId;
        SessionId = sessionId;
    }

    public string UserId { get; }

    public string SessionId { get; internal set; }

    public ClientConnection? Connection { get; internal set; }

    public DateTimeOffset DetachedAt { get; internal set; }
}

/// <summary>
/// One session per player. Session ids are 128-bit random values and are compared in constant time.
/// Only used under the server's state lock.
/// </summary>
public sealed class SessionRegistry(TimeProvider clock, TimeSpan resumeWindow)
{
    private readonly Dictionary<string, Session> byUser = new(StringComparer.Ordinal);

    public static string NewSessionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public Session? ForUser(string userId) => byUser.GetValueOrDefault(userId);

    /// <summary>
    /// The live session with this id (compared in constant time), for the HTTPS staff paths. A session whose
    /// socket is gone is not live, even while it may still be resumed: its id opens no staff path.
    /// </summary>
    public Session? ForSessionId(string sessionId)
    {
        Session? found = null;
        foreach (var session in byUser.Values)
        {
            if (SameText(session.SessionId, sessionId) && session.Connection is { IsClosing: false } connection &&
                !connection.Gone.IsCancellationRequested)
            {
                found = session;
            }
        }

        return found;
    }

    /// <summary>Connections that hold a session now.</summary>
    public IEnumerable<ClientConnection> Connected() =>
        byUser.Values.Select(s => s.Connection).OfType<ClientConnection>().ToList();

    public IEnumerable<Session> All => byUser.Values;

    /// <summary>
    /// Opens a fresh session for the player on the connection. Returns the connection that held the
    /// player's previous session, if another one still did, so that it can be told.
    /// </summary>
    public ClientConnection? Open(string userId, ClientConnection connection, out Session session)
    {
        ClientConnection? previous = null;
        if (byUser.TryGetValue(userId, out var old) && old.Connection is { } oldConnection && oldConnection != connection)
        {
            oldConnection.Session = null;
            previous = oldConnection;
        }

        Release(connection);
        session = new Session(userId, NewSessionId()) { Connection = connection };
        byUser[userId] = session;
        connection.Session = session;
        return previous;
    }

    /// <summary>Moves the player's session to this connection with a new id when the given id matches.</summary>
    public bool TryResume(string userId, string sessionId, ClientConnection connection, out Session? session)
    {
        session = null;
        if (!byUser.TryGetValue(userId, out var found))
        {
            SameText(sessionId, sessionId); // keep the time of a miss close to that of a check
            return false;
        }

        if (!SameText(found.SessionId, sessionId))
        {
            return false;
        }

        if (found.Connection is null && clock.GetUtcNow() - found.DetachedAt > resumeWindow)
        {
            byUser.Remove(userId);
            return false;
        }

        if (found.Connection is { } other && other != connection)
        {
            other.Session = null;
        }

        Release(connection);
        found.SessionId = NewSessionId();
        found.Connection = connection;
        connection.Session = found;
        session = found;
        return true;
    }

    /// <summary>Ends the connection's session for good (logout).</summary>
    public void Close(ClientConnection connection)
    {
        if (connection.Session is { } session && byUser.TryGetValue(session.UserId, out var current) && current == session)
        {
            byUser.Remove(session.UserId);
        }

        connection.Session = null;
    }

    /// <summary>The socket is gone: the session waits for a "reconnect".</summary>
    public void Detach(ClientConnection connection)
    {
        if (connection.Session is { } session && session.Connection == connection)
        {
            session.Connection = null;
            session.DetachedAt = clock.GetUtcNow();
        }

        connection.Session = null;
    }

    private void Release(ClientConnection connection)
    {
        if (connection.Session is not null)
        {
            Close(connection);
        }
    }

    // The length of a session id is no secret; its content is compared in constant time.
    private static bool SameText(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));
}
