using Common;
using LocalServer.Accounts;
using LocalServer.Socket;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Operations;

/// <summary>The staff permission request and the staff sign-in as another player.</summary>
public sealed class StaffOperations : IOperationModule
{
    public const int StaffRoleLimit = 3;

    // AdminToolErrorCode values of staff replies
    public const int CmdInvalid = 1;
    public const int RequirePermission = 2;

    public void Register(OperationTable table) => table.Add("gAP", GetAdminPermission);

    /// <summary>The signed-in staff account behind a connection, with its grant; none for players and strangers.</summary>
    public static (Account Account, StaffGrant Grant)? StaffOf(ServerState server, Session? session)
    {
        if (session is null || server.Accounts.FindById(session.UserId) is not { } account || account.UserRole > StaffRoleLimit)
        {
            return null;
        }

        return (account, server.Staff.For(account.UserId) ?? new StaffGrant(false, []));
    }

    private static ValueTask<Reply> GetAdminPermission(OperationContext context)
    {
        // only the account's own grant, whatever user id is asked for
        var staff = StaffOf(context.Server, context.Connection.Session);
        if (staff is null || context.Parameters.GetString("UserId") != staff.Value.Account.UserId)
        {
            return ValueTask.FromResult(Reply.Result(RequirePermission));
        }

        var grant = staff.Value.Grant;
        var data = new DataObject().AddNumber("e", 0).Add("F", grant.All).Add("P", grant.Codes.ToList());
        return ValueTask.FromResult(Reply.Ok(data));
    }

    /// <summary>"login" with "LoginType" 4: only a staff session holding the grant may take a player's account over.</summary>
    public static Account? AccountForLoginAsPlayer(OperationContext context, out Reply refusal)
    {
        refusal = Reply.Refused(ErrorCode.OperationNotAuthorized);
        var staff = StaffOf(context.Server, context.Connection.Session);
        if (staff is null || !staff.Value.Grant.Allows(StaffAccounts.LoginAsPlayerGrant))
        {
            context.Server.Log.LogWarning("Sign-in as a player refused on {Sid}: no staff grant", context.Connection.Sid);
            return null;
        }

        var userId = context.Parameters.GetString("UserId");
        var account = userId is null ? null : context.Server.Accounts.FindById(userId);
        if (account is null)
        {
            refusal = Reply.Result(AccountOperations.UserDoesNotExists);
            return null;
        }

        context.Server.Log.LogInformation("Staff {Staff} signs in as {UserId}", staff.Value.Account.UserId, account.UserId);
        return account;
    }
}
