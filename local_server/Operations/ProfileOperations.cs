using System.Text.RegularExpressions;
using LocalServer.Accounts;
using LocalServer.Entry;
using LocalServer.Game;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// The signed-in player's own profile: display name for gems, full name, avatar, frame, password, and the link
/// to a social account (made by "login" with a token while signed in, ended by "unConnectFacebook"). Every
/// change is told back to the player with "oPIC" once the reply has gone.
/// </summary>
public sealed partial class ProfileOperations : IOperationModule
{
    public const int Ok = 0;

    // ChangeAvatarErrorCode.AvatarInvalid, ChangeFrameErrorCode.FrameInvalid
    public const int Invalid = 1;

    // ChangeDisplayNameErrorCode
    public const int UserDoesNotEnoughGem = 1;

    /// <summary>A name the rules refuse; the client shows its general error for it.</summary>
    public const int DisplayNameRefused = 2;

    // ChangePasswordErrorCode
    public const int PasswordWrong = 1;

    public const int DisplayNamePrice = 50;
    private const int MaxText = 512;

    public const int AvatarBasic = 0;
    public const int AvatarSocial = 1;

    [GeneratedRegex("^[0-9a-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex Digest();

    public void Register(OperationTable table)
    {
        table.Add("changeDisplayName", ChangeDisplayName);
        table.Add("changeFullname", ChangeFullname);
        table.Add("changeAvatar", ChangeAvatar);
        table.Add("changeFrame", ChangeFrame);
        table.Add("changePassword", ChangePassword);
        table.Add("unConnectFacebook", UnConnectFacebook);
    }

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    private static Account? Me(OperationContext context) =>
        context.Connection.Session is { } session ? context.Server.Accounts.FindById(session.UserId) : null;

    /// <summary>Tells the player what changed, after the reply (which the client reads first).</summary>
    private static void TellChanged(OperationContext context, string userId, DataObject changes) =>
        context.AfterReply(() => Presence.Push(context.Server, userId, "oPIC", changes));

    private static DataObject AvatarOf(Account a) =>
        new DataObject().AddNumber("AvatarType", a.AvatarType).AddString("Value", a.AvatarValue);

    // ---- display name ----

    /// <summary>
    /// The first display name's rules again (length after trimming, markup and control characters, the folded ban
    /// list, the characters the client allows), then 50 gems taken in the same transaction as the new name.
    /// The player's own name again costs nothing.
    /// </summary>
    private static ValueTask<Reply> ChangeDisplayName(OperationContext context)
    {
        var account = Me(context);
        var name = context.Parameters.GetString("DisplayName")?.Trim();
        if (account is null) return Done(Reply.Result(DisplayNameRefused));
        if (!EntryOperations.IsAcceptableDisplayName(name, EntryOperations.BanList(context.Server)))
        {
            return Done(Reply.Result(DisplayNameRefused));
        }

        if (name! == account.DisplayName.Trim())
        {
            return Done(Reply.Ok(new DataObject().AddNumber("e", Ok).Add("UserCurrency", new DataObject().AddNumber("Gem", account.Gem))));
        }

        if (!context.Server.Accounts.TryChangeDisplayNameForGems(account, name!, DisplayNamePrice))
        {
            return Done(Reply.Result(UserDoesNotEnoughGem));
        }

        context.Server.Log.LogInformation("{UserId} changed the display name for {Price} gems", account.UserId, DisplayNamePrice);
        TellChanged(context, account.UserId, new DataObject().AddString("DisplayName", account.DisplayName)
            .Add("UserCurrency", new DataObject().AddNumber("Gem", account.Gem)));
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

    // ---- avatar and frame ----

    /// <summary>
    /// A basic avatar must be a row of the served table that is not withheld and is free or owned; the social
    /// picture must be the player's own linked account. Picture addresses and storage files are not taken from
    /// players: other clients would fetch whatever they named.
    /// </summary>
    private static ValueTask<Reply> ChangeAvatar(OperationContext context)
    {
        var account = Me(context);
        var type = context.Parameters.GetInt("AvatarType");
        var value = context.Parameters.GetString("Value");
        if (account is null || value is null || value.Length is 0 or > MaxText) return Done(Reply.Result(Invalid));
        var allowed = type switch
        {
            AvatarBasic => int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) &&
                id.ToString(System.Globalization.CultureInfo.InvariantCulture) == value && MayUse(context.Server, "AvatarItemConfig", id, account.AvatarItem),
            AvatarSocial => account.FacebookId.Length > 0 && value == account.FacebookId,
            _ => false,
        };
        if (!allowed) return Done(Reply.Result(Invalid));
        account.AvatarType = type!.Value;
        account.AvatarValue = value;
        context.Server.Accounts.Update(account);
        TellChanged(context, account.UserId, new DataObject().Add("UserAvatar", AvatarOf(account)));
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> ChangeFrame(OperationContext context)
    {
        var account = Me(context);
        var frame = context.Parameters.GetInt("Value");
        if (account is null || frame is null || !MayUse(context.Server, "FrameItemConfig", frame.Value, account.FrameItem))
        {
            return Done(Reply.Result(Invalid));
        }

        account.UserFrame = frame.Value;
        context.Server.Accounts.Update(account);
        TellChanged(context, account.UserId, new DataObject().AddNumber("UserFrame", account.UserFrame));
        return Done(Reply.Result(Ok));
    }

    /// <summary>A row of an item table that exists, is not withheld ("IsRepair") and is free or owned.</summary>
    public static bool MayUse(ServerState server, string table, int id, IReadOnlyCollection<int> owned)
    {
        if (!server.Config.TryGet(table, out _, out var text) || DataObject.ParseJson(text) is not { } document) return false;
        var row = (document.GetDataObjectList("Items") ?? []).FirstOrDefault(r => r.GetInt("Id") == id);
        if (row is null || row.GetBoolean("IsRepair") == true) return false;
        return row.GetBoolean("IsFree") == true || owned.Contains(id);
    }

    // ---- password ----

    /// <summary>Both passwords come as digests; the old one must match before the new one is kept. Both hashes run off the lock.</summary>
    private static async ValueTask<Reply> ChangePassword(OperationContext context)
    {
        var account = Me(context);
        var old = context.Parameters.GetString("Password");
        var next = context.Parameters.GetString("NewPassword");
        if (account is null || old is null || next is null || !Digest().IsMatch(next) || account.Username.Length == 0)
        {
            return Reply.Result(PasswordWrong);
        }

        var (checkedAccount, notChecked) = await AccountOperations.CheckPasswordAsync(context, account.Username, old);
        if (checkedAccount?.UserId != account.UserId)
        {
            return Reply.Result(notChecked ? AccountOperations.TryLater : PasswordWrong);
        }

        var server = context.Server;
        var iterations = server.Accounts.PasswordIterations;
        var password = await server.OutsideLockAsync(TimeSpan.Zero, () => PasswordHasher.Hash(next, iterations), context.Connection.Gone);
        server.Accounts.SetPassword(account.UserId, password);
        server.Log.LogInformation("{UserId} changed the password", account.UserId);
        return Reply.Result(Ok);
    }

    // ---- social account ----

    /// <summary>
    /// "login" with a social token from a connection that is signed in: the token's identity is linked to the
    /// signed-in account, which signs in again (a new session). An identity that belongs to another account, or an
    /// account already linked to another identity, is refused.
    /// </summary>
    public static Account? LinkSocialIdentity(OperationContext context, string userId, TestIdentity identity, out Reply refusal)
    {
        refusal = Reply.Result(AccountOperations.ErrorWhenLoginFacebook);
        var accounts = context.Server.Accounts;
        var account = accounts.FindById(userId);
        if (account is null) return null;
        if (account.FacebookId == identity.Id) return account;
        if (account.FacebookId.Length > 0 || accounts.FindByFacebookId(identity.Id) is not null)
        {
            context.Server.Log.LogInformation("Social link of {UserId} refused: the identity or the account is linked already", userId);
            return null;
        }

        account.FacebookId = identity.Id;
        if (account.Fullname.Length == 0) account.Fullname = identity.Name;
        accounts.Update(account);
        context.Server.Log.LogInformation("{UserId} linked social identity {Identity}", userId, identity.Id);
        return account;
    }

    /// <summary>
    /// Ends the link to the social account. An account that could then not sign in any more (no user name, no
    /// device) keeps its link. The social picture goes with the link.
    /// </summary>
    private static ValueTask<Reply> UnConnectFacebook(OperationContext context)
    {
        var account = Me(context);
        if (account is null || account.FacebookId.Length == 0 || (account.Username.Length == 0 && !account.HasDevice))
        {
            return Done(Reply.Result(AccountOperations.ErrorWhenLoginFacebook));
        }

        account.FacebookId = string.Empty;
        if (account.AvatarType == AvatarSocial)
        {
            account.AvatarType = AvatarBasic;
            account.AvatarValue = "0";
        }

        context.Server.Accounts.Update(account);
        context.Server.Log.LogInformation("{UserId} unlinked the social account", account.UserId);
        return Done(Reply.Result(Ok));
    }
}
