using LocalServer.Accounts;
using Networking;

namespace LocalServer.Operations;

/// <summary>The signed-in player's own profile: display name, full name, avatar, frame and password (the first display name is the entry's).</summary>
public sealed class ProfileOperations : IOperationModule
{
    public const int Ok = 0;
    public const int Invalid = 1;

    // ChangePasswordErrorCode
    public const int PasswordWrong = 1;

    public const int MinDisplayName = 3;
    public const int MaxDisplayName = 20;
    private const int MaxText = 512;

    public void Register(OperationTable table)
    {
        table.Add("changeDisplayName", ChangeDisplayName);
        table.Add("changeFullname", ChangeFullname);
        table.Add("changeAvatar", ChangeAvatar);
        table.Add("changeFrame", ChangeFrame);
        table.Add("changePassword", ChangePassword);
    }

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    private static Account? Me(OperationContext context) => context.Server.Accounts.FindById(context.Connection.Session!.UserId);

    private static string? ValidName(string? name) =>
        name is not null && name.Length is >= MinDisplayName and <= MaxDisplayName && name.Trim().Length == name.Length &&
        !name.Any(char.IsControl) ? name : null;

    private static ValueTask<Reply> ChangeDisplayName(OperationContext context)
    {
        var account = Me(context);
        var name = ValidName(context.Parameters.GetString("DisplayName"));
        if (account is null || name is null) return Done(Reply.Result(Invalid));
        account.DisplayName = name;
        context.Server.Accounts.Update(account);
        return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("UserCurrency", new DataObject().AddNumber("Gem", account.Gem))));
    }

    private static ValueTask<Reply> ChangeFullname(OperationContext context)
    {
        var account = Me(context);
        var name = context.Parameters.GetString("Fullname");
        if (account is null || name is null || name.Length > MaxText || name.Any(char.IsControl)) return Done(Reply.Result(Invalid));
        account.Fullname = name;
        context.Server.Accounts.Update(account);
        return Done(Reply.Result(Ok));
    }

    /// <summary>A basic avatar must be one the player owns; a picture address or file name is taken as given.</summary>
    private static ValueTask<Reply> ChangeAvatar(OperationContext context)
    {
        var account = Me(context);
        var type = context.Parameters.GetInt("AvatarType");
        var value = context.Parameters.GetString("Value");
        if (account is null || type is not (>= 0 and <= 3) || value is null || value.Length is 0 or > MaxText) return Done(Reply.Result(Invalid));
        if (type == 0 && !(int.TryParse(value, out var id) && account.AvatarItem.Contains(id))) return Done(Reply.Result(Invalid));
        account.AvatarType = type.Value;
        account.AvatarValue = value;
        context.Server.Accounts.Update(account);
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> ChangeFrame(OperationContext context)
    {
        var account = Me(context);
        var frame = context.Parameters.GetInt("Value");
        if (account is null || frame is null || !account.FrameItem.Contains(frame.Value)) return Done(Reply.Result(Invalid));
        account.UserFrame = frame.Value;
        context.Server.Accounts.Update(account);
        return Done(Reply.Result(Ok));
    }

    /// <summary>Both passwords come as digests; the old one must match before the new one is kept. Both hashes run off the lock.</summary>
    private static async ValueTask<Reply> ChangePassword(OperationContext context)
    {
        var account = Me(context);
        var old = context.Parameters.GetString("Password");
        var next = context.Parameters.GetString("NewPassword");
        if (account is null || old is null || next is null || next.Length is 0 or > 128 || account.Username.Length == 0 ||
            await AccountOperations.CheckPasswordAsync(context, account.Username, old) is not { } checkedAccount ||
            checkedAccount.UserId != account.UserId)
        {
            return Reply.Result(PasswordWrong);
        }

        var server = context.Server;
        var iterations = server.Accounts.PasswordIterations;
        var password = await server.OutsideLockAsync(TimeSpan.Zero, () => PasswordHasher.Hash(next, iterations));
        server.Accounts.SetPassword(account.UserId, password);
        return Reply.Result(Ok);
    }
}
