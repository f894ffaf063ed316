/*
 * Turns a connection into a signed-in player and back again. Register ties operation names to the
 * handlers, which reply with an "e" code and, on success, the data the client needs. A "gAC"
 * request leaves a device text on the connection; device sign-in and the device id in the sign-in
 * reply both read it, so it has to arrive first. Registration and the successful branches of Login
 * end in OpenSession, which updates the account, replaces an earlier session and builds the reply.
 * Password work is awaited through OutsideLockAsync, so whatever was read before such an await
 * must be checked again after it.
 */
using System.Security.Cryptography;
using Common;
using LocalServer.Accounts;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Operations;

/// <summary>Application configuration, registration, sign-in, logout and session resumption.</summary>
public sealed class AccountOperations : IOperationModule
{
    // LoginErrorCode values of the sign-in reply
    public const int Ok = 0;
    /// <summary>
    /// Also the answer to a wrong password, malformed credentials, a device sign-in without an
    /// announced device and a failed resume, so the code alone does not tell a client which of
    /// these happened.
    /// </summary>
    public const int UserDoesNotExists = 1;
    public const int ErrorWhenLoginFacebook = 2;
    public const int UserDoesExists = 3;
    public const int UserHadBanned = 4;
    public const int ErrorWhenLoginApple = 5;
    /// <summary>
    /// Malformed registration data, a missing or unknown "LoginType", or a device account that
    /// could not be created.
    /// </summary>
    public const int Invalid = -1;

    /// <summary>
    /// A password that was not checked because failed sign-ins of the name or the address make it wait too long: not
    /// a wrong password (it may well be right), so the client shows its general "try again" text.
    /// </summary>
    public const int TryLater = -2;

    /// <summary>
    /// The "LoginType" values Login switches on. 3 is not among them and ends in the default branch
    /// as Invalid.
    /// </summary>
    public const int LoginAccount = 0;
    public const int LoginDevice = 1;
    public const int LoginFacebook = 2;
    public const int LoginAsPlayer = 4;
    public const int LoginApple = 5;

    /// <summary>
    /// The two name bounds apply to registration only: Login takes a name of up to
    /// MaxCredentialLength, so a shorter name created elsewhere can still sign in.
    /// </summary>
    private const int MinNameLength = 6;
    private const int MaxNameLength = 32;
    private const int MaxCredentialLength = 128;

    public void Register(OperationTable table)
    {
        table.Add("gAC", GetAppConfig);
        table.Add("register", RegisterAccount);
        table.Add("login", Login);
        table.Add("logout", Logout);
        table.Add("reconnect", Reconnect);
    }

    /// <summary>
    /// Twelve random bytes become 24 lowercase hex characters.
    /// </summary>
    public static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>A new player: no display name yet, the starting balance, the basic avatar and frame.</summary>
    public static Account NewAccount(string username, long nowMs, string ipAddress) => new()
    {
        UserId = NewUserId(),
        Username = username,
        UserRole = Account.RoleNonActivate,
        Coin = 10_000,
        TsCreate = nowMs,
        TsLastSeen = nowMs,
        IPAddressCreate = ipAddress,
        DailyTsNextReset = NextDayStart(nowMs),
    };

    /// <summary>The full sign-in reply for a session just opened.</summary>
    public static DataObject SignInReply(Account account, string sessionId)
    {
        var reply = new DataObject().AddNumber("e", Ok);
        // SessionId is added right behind UserId, so the reply carries it only if ToRecord yields
        // that key; the other entries keep the record's order.
        foreach (var (key, value) in account.ToRecord())
        {
            reply.Add(key, value);
            if (key == "UserId")
            {
                reply.AddString("SessionId", sessionId);
            }
        }

        return reply;
    }

    private static ValueTask<Reply> GetAppConfig(OperationContext context)
    {
        var device = context.Parameters.GetString("d");
        // An empty, overlong or control-character text is ignored: the connection keeps the device
        // it had, if any, and the configuration is still answered.
        if (device is not null && IsCredentialText(device))
        {
            context.Connection.DeviceInfo = device;
        }

        var version = context.Parameters.GetInt("v") ?? 0;
        var options = context.Server.Options;
        // The minimum is tested first, so a client below both versions gets 1. With minimum 5 and
        // latest 8, version 4 gives 1, version 6 gives 2 and version 8 gives 0; a missing "v"
        // counts as 0.
        var e = version < options.MinimumClientVersion ? 1 : version < options.LatestClientVersion ? 2 : 0;
        return Done(Reply.Ok(new DataObject()
            .AddNumber("e", e)
            .AddString("Link", options.UpdateLink)
            .AddString("Log", options.UpdateLog)
            .Add("AssetPackageFull", AnnouncedPackages(options))
            .Add("GiftCodeEnable", true)));
    }

    private static DataObject AnnouncedPackages(ServerOptions options)
    {
        var packages = new DataObject();
        foreach (var (name, version) in options.AssetPackages)
        {
            packages.AddNumber(name, version);
        }

        return packages;
    }

    private static async ValueTask<Reply> RegisterAccount(OperationContext context)
    {
        var username = context.Parameters.GetString("Username");
        var digest = context.Parameters.GetString("Password");
        if (username is null || !IsValidUsername(username) || digest is null || !IsCredentialText(digest))
        {
            return Reply.Result(Invalid);
        }

        var server = context.Server;
        // Spares the slow hash for a name already in use. It does not reserve the name; TryCreate
        // below has the final say.
        if (server.Accounts.FindByUsername(username) is not null)
        {
            return Reply.Result(UserDoesExists);
        }

        var iterations = server.Accounts.PasswordIterations;
        // Other operations can run while this is awaited, which is how the name can be taken
        // between the lookup above and TryCreate.
        var password = await server.OutsideLockAsync(TimeSpan.Zero, () => PasswordHasher.Hash(digest, iterations), context.Connection.Gone);
        var account = NewAccount(username, context.NowMs, context.Connection.RemoteAddress);
        if (!server.Accounts.TryCreate(account, password, deviceKey: null))
        {
            return Reply.Result(UserDoesExists); // taken meanwhile
        }

        server.Log.LogInformation("Registered {UserId} ({Username})", account.UserId, account.Username);
        // The new player is signed in at once and gets the same reply as after a login.
        return Reply.Ok(OpenSession(context, account));
    }

    /// <summary>
    /// Checks a user name's password off the state lock, after the wait the sign-in limits ask for. The account, or
    /// none for a wrong password or a name without an account; <c>Unchecked</c> when the limits refused the check, so
    /// that nothing is known of the password. Failures count for the name and the connection's address; success
    /// forgets the name's.
    /// </summary>
    public static async ValueTask<(Account? Account, bool Unchecked)> CheckPasswordAsync(OperationContext context, string username, string digest)
    {
        var server = context.Server;
        var address = context.Connection.RemoteAddress;
        // A refused attempt ends before the password is looked up and is not counted as another
        // failure. An admitted one carries its wait into OutsideLockAsync.
        var (refused, wait) = server.Throttle.Admit(username, address);
        if (refused)
        {
            server.Log.LogDebug("Password check of {Username} from {Address} refused: too many failures", username, address);
            return (null, true);
        }

        // Null for a name without a password. The wait and the check still run then, so an unknown
        // name takes the same path as a wrong password; the later stored! relies on Check
        // returning false for null.
        var stored = server.Accounts.FindPassword(username);
        var iterations = server.Accounts.PasswordIterations;
        var right = await server.OutsideLockAsync(wait, () => PasswordHasher.Check(digest, stored, iterations), context.Connection.Gone);

        // back under the lock: the password may have changed while it was checked
        var account = right && stored!.SameAs(server.Accounts.FindPassword(username)) ? server.Accounts.FindById(stored.UserId) : null;
        // Reached by a wrong password, one that changed during the check and an account that is
        // gone; all three count as failures.
        if (account is null)
        {
            // The call itself records the failure and must stay even if the logging goes; its
            // result only decides whether the warning is written.
            if (server.Throttle.Failed(username, address))
            {
                server.Log.LogWarning("Failed sign-ins of {Username} or from {Address}: further tries now wait", username, address);
            }

            return (null, false);
        }

        server.Throttle.Succeeded(username);
        return (account, false);
    }

    /// <summary>
    /// Each case either returns a refusal or leaves a non-null account for the shared ban check and
    /// OpenSession at the end. LoginAsPlayer is the exception and returns its own reply.
    /// </summary>
    private static async ValueTask<Reply> Login(OperationContext context)
    {
        var p = context.Parameters;
        var server = context.Server;
        Account? account;
        switch (p.GetInt("LoginType"))
        {
            case LoginAccount:
                var username = p.GetString("Username");
                var digest = p.GetString("Password");
                // Refused here, a request never reaches CheckPasswordAsync and so does not count
                // towards the sign-in limits.
                if (username is null || digest is null || username.Length > MaxCredentialLength || !IsCredentialText(digest))
                {
                    return Reply.Result(UserDoesNotExists);
                }

                (account, var notChecked) = await CheckPasswordAsync(context, username, digest);
                if (account is null)
                {
                    return Reply.Result(notChecked ? TryLater : UserDoesNotExists);
                }

                break;
            case LoginDevice:
                // the device is the one this connection announced in "gAC"
                var device = context.Connection.DeviceInfo;
                if (device is null)
                {
                    return Reply.Result(UserDoesNotExists);
                }

                // The first sign-in from an unknown device creates its account, so no separate
                // registration is needed.
                account = server.Accounts.FindByDevice(device) ?? CreateDeviceAccount(context, device);
                if (account is null)
                {
                    return Reply.Result(Invalid);
                }

                break;
            case LoginFacebook:
                // On a connection that already has a session, this links the identity to that
                // session's account instead of looking for a linked player.
                account = EntryOperations.AccountForSocialToken(context, out var socialRefusal);
                if (account is null)
                {
                    return socialRefusal;
                }

                break;
            case LoginApple:
                return Reply.Result(ErrorWhenLoginApple);
            case LoginAsPlayer:
                account = StaffOperations.AccountForLoginAsPlayer(context, out var refusal);
                if (account is null)
                {
                    return refusal;
                }

                // Needed here because this case returns before the shared check below. It also
                // bypasses StaffRecords.NoteSignIn.
                if (account.IsBanned(context.NowMs))
                {
                    return Reply.Result(UserHadBanned);
                }

                // the player's device id signs that device in for good: not a thing to hand a staff member
                var reply = OpenSession(context, account);
                (reply["UserExternal"] as DataObject)?.Remove("DeviceId");
                return Reply.Ok(reply);
            default:
                return Reply.Result(Invalid);
        }

        // Tested only once the credentials are accepted, so a wrong password for a banned account
        // still answers UserDoesNotExists.
        if (account.IsBanned(context.NowMs))
        {
            return Reply.Result(UserHadBanned);
        }

        // Comes before OpenSession, which overwrites TsLastSeen.
        StaffRecords.NoteSignIn(context, account);
        return Reply.Ok(OpenSession(context, account));
    }

    private static ValueTask<Reply> Logout(OperationContext context)
    {
        // Room and lobby are left first because they need the session's user id, which is read
        // before Close. Without a session the rest still runs and the answer is Ok.
        if (context.Connection.Session is { } session)
        {
            RoomOperations.Leave(context.Server, session.UserId);
            context.Server.World.Lobby.Remove(session.UserId);
        }

        context.Server.World.Forget(context.Connection);
        context.Server.Sessions.Close(context.Connection);
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> Reconnect(OperationContext context)
    {
        var userId = context.Parameters.GetString("UserId");
        var sessionId = context.Parameters.GetString("SessionId");
        if (userId is null || sessionId is null ||
            !context.Server.Sessions.TryResume(userId, sessionId, context.Connection, out var session))
        {
            return Done(Reply.Result(UserDoesNotExists));
        }

        // As in OpenSession, the return is noted before WithOldRoom looks up the room.
        context.Server.Disconnects.Returned(userId, context);
        return Done(Reply.Ok(WithOldRoom(context.Server, userId, new DataObject().AddNumber("e", Ok).AddString("SessionId", session!.SessionId))));
    }

    private static DataObject OpenSession(OperationContext context, Account account)
    {
        var server = context.Server;
        account.TsLastSeen = context.NowMs;
        Game.Rewards.RewardProgress.RollOver(server, account, context.NowMs);
        // Stores the new TsLastSeen and the result of the rollover together. DeviceId is filled in
        // only after this call, for the reply.
        server.Accounts.Update(account);
        // Yields the connection that held the user's session before, or null; that one is told
        // another sign-in took over.
        var previous = server.Sessions.Open(account.UserId, context.Connection, out var session);
        previous?.Push("onOtherPlayerLogin", new DataObject());
        server.Log.LogInformation("Signed in {UserId} on {Sid}", account.UserId, context.Connection.Sid);
        server.Disconnects.Returned(account.UserId, context);
        // Must precede SignInReply, which copies the account's record into the reply.
        account.DeviceId = DeviceIdOfThisConnection(context, account);
        return WithOldRoom(server, account.UserId, SignInReply(account, session.SessionId));
    }

    /// <summary>
    /// The reply's device id: the one this connection named in its "gAC" when that device signs this account in (the
    /// client knows it already), else none. The server does not keep the id itself, only its keyed hash.
    /// </summary>
    private static string DeviceIdOfThisConnection(OperationContext context, Account account)
    {
        var device = context.Connection.DeviceInfo;
        // Someone signing in by password on a device that belongs to another account gets an empty
        // id.
        if (device is null || !account.HasDevice || context.Server.Accounts.FindByDevice(device)?.UserId != account.UserId)
        {
            return string.Empty;
        }

        // Only the part after the first underscore is returned: "a_b_c" gives "b_c", and a text
        // without one is returned whole.
        var underscore = device.IndexOf('_', StringComparison.Ordinal);
        return underscore >= 0 ? device[(underscore + 1)..] : device;
    }

    /// <summary>A player still seated or watching gets the room back ("OldRoom") on signing in or resuming.</summary>
    private static DataObject WithOldRoom(ServerState server, string userId, DataObject reply)
    {
        if (server.World.RoomOf.TryGetValue(userId, out var room))
        {
            reply.Add("OldRoom", room.ToJoined());
        }

        return reply;
    }

    private static Account? CreateDeviceAccount(OperationContext context, string device)
    {
        var account = NewAccount(string.Empty, context.NowMs, context.Connection.RemoteAddress);
        // Set before TryCreate so the account is created with the flag, which
        // DeviceIdOfThisConnection later requires.
        account.HasDevice = true;
        return context.Server.Accounts.TryCreate(account, passwordDigest: null, deviceKey: device) ? account : null;
    }

    /// <summary>
    /// Inner spaces are allowed but outer ones are not: "ab cde" passes with six characters, "
    /// abcde" fails.
    /// </summary>
    private static bool IsValidUsername(string name) =>
        name.Length is >= MinNameLength and <= MaxNameLength && name.Trim().Length == name.Length && !name.Any(char.IsControl);

    /// <summary>
    /// Checks length and control characters only, not that a digest looks like one.
    /// </summary>
    private static bool IsCredentialText(string text) =>
        text.Length is > 0 and <= MaxCredentialLength && !text.Any(char.IsControl);

    /// <summary>
    /// Integer division drops the time of day, so the result is always later than nowMs:
    /// 100_000_000 gives 172_800_000, and so does exactly 86_400_000.
    /// </summary>
    private static long NextDayStart(long nowMs) => (nowMs / 86_400_000 + 1) * 86_400_000;

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);
}
