/*
 * Registers the staff routes and takes each request through the same steps: wait for the state
 * lock, resolve the staff account from the session header, check the grant, run the handler,
 * record the action, and wrap the reply. Commands from the form are looked up by number in
 * StaffPlayerCommands.Table and then in StaffCommands.Table, while the control GETs go to
 * ServerLogs or to Storage. The lock is held from before the authorisation until the reply is
 * built, so the handlers read and change ServerState without taking it themselves.
 */
using LocalServer.Operations;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Http;

/// <summary>
/// The staff HTTPS paths: the command form POST "/aT" and the control GETs. Every request is authorised by the
/// session named in its "SessionId" header: no session is 401, a player is 403, a staff account without the
/// command's grant gets "e" 2. Commands are logged by name and result only.
/// </summary>
public static class AdminEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapPost("/aT", (Func<HttpContext, Task<IResult>>)(http => Command(http, state)));
        foreach (var cmd in new[] { "GetServerLog", "GetServerLogFile", "GetServerStorage" })
        {
            // A foreach variable is new in each round, so each route's lambda keeps its own cmd.
            app.MapGet("/" + cmd, (Func<HttpContext, Task<IResult>>)(http => Control(http, state, cmd)));
        }
    }

    private static async Task<IResult> Command(HttpContext http, ServerState state)
    {
        if (!http.Request.HasFormContentType)
        {
            return Results.BadRequest();
        }

        // The form is read before the lock is taken, so a slow upload does not hold up the rest of
        // the server.
        var form = await http.Request.ReadFormAsync();
        if (!int.TryParse(form["Cmd"].ToString(), out var cmd))
        {
            return Results.BadRequest();
        }

        await state.Lock.WaitAsync();
        try
        {
            var staff = Authorise(http, state, out var denied);
            if (staff is null)
            {
                return denied!;
            }

            DataObject reply;
            // When parsing yields null, the command runs with an empty parameter object and the
            // handlers' own checks decide.
            var parameters = DataObject.ParseJson(form["Params"].ToString()) ?? new DataObject();
            // A refusal for a missing grant only sets the reply, so it is still recorded and
            // logged below.
            if (!staff.Value.Grant.Allows(cmd))
            {
                reply = new DataObject().AddNumber("e", StaffOperations.RequirePermission).AddString("Msg", "permission required");
            }
            else if (StaffPlayerCommands.Table.TryGetValue(cmd, out var serve))
            {
                // The two tables have no number in common. A number added to both would be
                // answered from this one.
                reply = serve(new StaffRequest(state, staff.Value.Account, parameters, state.NowMs));
            }
            else if (StaffCommands.Table.TryGetValue(cmd, out var run))
            {
                reply = run(state, parameters);
            }
            else
            {
                reply = new DataObject().AddNumber("e", StaffOperations.CmdInvalid).AddString("Msg", "not available");
            }

            // The stored action includes the full parameters, while the log line has only number,
            // user and result. A reply without "e" is stored as 0.
            state.Accounts.RecordStaffAction(staff.Value.Account.UserId, cmd, parameters.ToJson(), reply.GetInt("e") ?? 0, state.NowMs);
            state.Log.LogInformation("Staff command {Cmd} by {UserId}: e={E}", cmd, staff.Value.Account.UserId, reply.GetInt("e"));
            return Envelope(reply);
        }
        finally
        {
            // Runs for the early 401 and 403 returns and for exceptions too; otherwise the next
            // request would wait forever.
            state.Lock.Release();
        }
    }

    private static async Task<IResult> Control(HttpContext http, ServerState state, string cmd)
    {
        await state.Lock.WaitAsync();
        try
        {
            var staff = Authorise(http, state, out var denied);
            if (staff is null)
            {
                return denied!;
            }

            state.Log.LogInformation("Staff control {Cmd} by {UserId}", cmd, staff.Value.Account.UserId);
            DataObject reply;
            if (!staff.Value.Grant.Allows(ServerLogs.Grant))
            {
                reply = new DataObject().AddNumber("e", StaffOperations.RequirePermission).AddString("Msg", "permission required");
            }
            else
            {
                // The default arm serves "GetServerStorage", and would also catch any new name
                // added to the list in Map.
                reply = cmd switch
                {
                    "GetServerLogFile" => ServerLogs.Files(state, http.Request.Query),
                    "GetServerLog" => ServerLogs.Lines(state, http.Request.Query),
                    _ => Storage(state),
                };
            }

            // Control requests have no command number, so -1 is stored and the name takes the
            // place of the parameters.
            state.Accounts.RecordStaffAction(staff.Value.Account.UserId, -1, cmd, reply.GetInt("e") ?? 0, state.NowMs);
            return Envelope(reply);
        }
        finally
        {
            state.Lock.Release();
        }
    }

    private static DataObject Storage(ServerState state)
    {
        var folder = new DirectoryInfo(state.Options.DataFolder);
        var drive = new DriveInfo(folder.Root.FullName);
        // Sums file sizes in all subfolders, so "totalSize" covers the data folder while the "fs"
        // values cover its whole drive.
        long used = folder.EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        return new DataObject().AddNumber("e", 0).Add("dbStats", new DataObject()
            .AddNumber("fsTotalSize", drive.TotalSize)
            .AddNumber("fsUsedSize", drive.TotalSize - drive.AvailableFreeSpace)
            .AddNumber("totalSize", used));
    }

    /// <summary>
    /// Call with the state lock held. Either the staff pair is returned and denied is null, or null
    /// is returned and denied holds the answer; the callers' "denied!" relies on this.
    /// </summary>
    private static (Accounts.Account Account, Accounts.StaffGrant Grant)? Authorise(HttpContext http, ServerState state, out IResult? denied)
    {
        denied = null;
        var sessionId = http.Request.Headers["SessionId"].ToString();
        var session = sessionId.Length == 0 ? null : state.Sessions.ForSessionId(sessionId);
        if (session is null)
        {
            denied = Results.StatusCode(StatusCodes.Status401Unauthorized);
            return null;
        }

        var staff = StaffOperations.StaffOf(state, session);
        if (staff is null)
        {
            state.Log.LogWarning("Staff request refused for {UserId}: not a staff account", session.UserId);
            denied = Results.StatusCode(StatusCodes.Status403Forbidden);
        }

        return staff;
    }

    /// <summary>
    /// "r" is 0 even for a refused command; the outcome is the "e" inside "d", as in
    /// {"r":0,"d":{"e":2}}.
    /// </summary>
    private static IResult Envelope(DataObject data) =>
        Results.Text(new DataObject().AddNumber("r", 0).Add("d", data).ToJson(), "application/json");
}
