using System.Text.RegularExpressions;
using LocalServer.Accounts;
using LocalServer.Entry;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Operations;

/// <summary>
/// The account operations of the entry: password recovery in two steps, e-mail confirmation, the first display
/// name, and the social sign-in's token check. Every check the client makes is made here again.
/// </summary>
public sealed partial class EntryOperations : IOperationModule
{
    public const int Ok = 0;

    // SendVerifyEmailErrorCode and VerifyEmailErrorCode
    public const int EmailInvalid = 1;
    public const int EmailHadUsed = 2;
    public const int EmailHadConfirmed = 3;
    public const int PinCodeWrong = 4;
    public const int PinCodeExpire = 5;

    /// <summary>A PIN asked for again within the resend cooldown (the client shows its general error).</summary>
    public const int TooSoon = 6;

    /// <summary>A request that no client sends (the client shows its general error).</summary>
    public const int Invalid = -1;

    /// <summary>The first display name was refused (length, characters or the ban list).</summary>
    public const int DisplayNameRefused = 2;

    public const int MinDisplayName = 5;
    public const int MaxDisplayName = 24;
    private const int MaxEmailLength = 254;
    private const int MinRecoveredPassword = 6;
    private const int MaxRecoveredPassword = 32;

    [GeneratedRegex(@"^[^@\s<>""',;:()\[\]\\]+@[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?)+$",
        RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();

    [GeneratedRegex("^[0-9a-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex Digest();

    public void Register(OperationTable table)
    {
        table.Add("forgotPassword", ForgotPassword);
        table.Add("sendVerifyEmail", SendVerifyEmail);
        table.Add("verifyEmail", VerifyEmail);
        table.Add("enterDisplayName", EnterDisplayName);
    }

    public static bool IsEmail(string? address) =>
        address is { Length: > 0 and <= MaxEmailLength } && EmailPattern().IsMatch(address);

    private static ValueTask<Reply> Done(Reply reply) => ValueTask.FromResult(reply);

    private static Account? Me(OperationContext context) =>
        context.Connection.Session is { } session ? context.Server.Accounts.FindById(session.UserId) : null;

    // ---- password recovery ----

    private static ValueTask<Reply> ForgotPassword(OperationContext context) =>
        context.Parameters.GetInt("ForgotType") switch
        {
            0 => Done(SendRecoveryPin(context)),
            1 => Recover(context),
            _ => Done(Reply.Result(Invalid)),
        };

    /// <summary>
    /// Mails a recovery PIN when an account has confirmed the address. An address without one is answered the same
    /// way (and gets no mail), so the reply never tells whether an address belongs to an account.
    /// </summary>
    private static Reply SendRecoveryPin(OperationContext context)
    {
        var address = context.Parameters.GetString("Email")?.Trim();
        if (!IsEmail(address)) return Reply.Result(EmailInvalid);
        var services = EntryServices.Of(context.Server);
        var key = address!.ToLowerInvariant();
        if (!services.RecoveryPins.MaySend(key, context.NowMs)) return Reply.Result(TooSoon);
        var account = context.Server.Accounts.FindByConfirmedEmail(address);
        var pin = services.RecoveryPins.Issue(key, account?.UserId ?? string.Empty, context.NowMs);
        if (account is null)
        {
            context.Server.Log.LogInformation("Password recovery asked for an address no account has confirmed; no mail sent");
            return Reply.Result(Ok);
        }

        services.Outbox.Send(account.Email, "Your password recovery code",
            "Your recovery code is " + pin + ". It is valid for " + (int)PinCodes.Lifetime.TotalMinutes +
            " minutes.\nIf you did not ask to recover your password, ignore this mail.", "recovery-pin");
        return Reply.Result(Ok);
    }

    /// <summary>The recovery's second step: a right PIN sets the client-made password and mails it.</summary>
    private static async ValueTask<Reply> Recover(OperationContext context)
    {
        var p = context.Parameters;
        var address = p.GetString("Email")?.Trim();
        if (!IsEmail(address)) return Reply.Result(EmailInvalid);
        var password = p.GetString("NewPassword");
        var digest = p.GetString("NewPasswordMD5");
        // the digest is what gets stored: it must be the digest of the password the mail will carry
        if (password is null || password.Length is < MinRecoveredPassword or > MaxRecoveredPassword || password.Any(char.IsControl) ||
            digest is null || !Digest().IsMatch(digest) || SeedAccounts.Md5Hex(password) != digest)
        {
            return Reply.Result(Invalid);
        }

        var services = EntryServices.Of(context.Server);
        switch (services.RecoveryPins.Check(address!.ToLowerInvariant(), p.GetString("PinCode"), context.NowMs, out var userId))
        {
            case PinCheck.Wrong:
                return Reply.Result(PinCodeWrong);
            case PinCheck.Expired:
                return Reply.Result(PinCodeExpire);
        }

        var account = userId.Length > 0 ? context.Server.Accounts.FindById(userId) : null;
        // the PIN went to the address while this account had it confirmed; it must still have it
        if (account is null || !account.EmailConfirmed || !string.Equals(account.Email, address, StringComparison.OrdinalIgnoreCase))
        {
            return Reply.Result(PinCodeExpire);
        }

        // the PIN is spent already; the slow hash runs off the state lock, as every password hash does
        var server = context.Server;
        var iterations = server.Accounts.PasswordIterations;
        var hash = await server.OutsideLockAsync(TimeSpan.Zero, () => PasswordHasher.Hash(digest, iterations), context.Connection.Gone);
        server.Accounts.SetPassword(account.UserId, hash);
        services.Outbox.Send(account.Email, "Your new password",
            (account.Username.Length > 0 ? "User name: " + account.Username + "\n" : string.Empty) + "New password: " + password +
            "\nSign in with it, then change it in the settings.", "new-password");
        context.Server.Log.LogInformation("Password of {UserId} recovered by e-mail", account.UserId);
        return Reply.Result(Ok);
    }

    // ---- e-mail confirmation ----

    private static ValueTask<Reply> SendVerifyEmail(OperationContext context)
    {
        var account = Me(context);
        var address = context.Parameters.GetString("Email")?.Trim();
        if (account is null || !IsEmail(address)) return Done(Reply.Result(EmailInvalid));
        if (account.EmailConfirmed) return Done(Reply.Result(EmailHadConfirmed));
        var server = context.Server;
        if (server.Accounts.FindByConfirmedEmail(address!, account.UserId) is not null) return Done(Reply.Result(EmailHadUsed));
        var services = EntryServices.Of(server);
        if (!services.ConfirmPins.MaySend(account.UserId, context.NowMs)) return Done(Reply.Result(TooSoon));

        account.Email = address!;
        account.EmailConfirmed = false;
        server.Accounts.Update(account);
        var pin = services.ConfirmPins.Issue(account.UserId, address!, context.NowMs);
        services.Outbox.Send(address!, "Confirm your e-mail",
            "Your confirmation code is " + pin + ". It is valid for " + (int)PinCodes.Lifetime.TotalMinutes + " minutes.", "confirm-pin");
        return Done(Reply.Result(Ok));
    }

    private static ValueTask<Reply> VerifyEmail(OperationContext context)
    {
        var account = Me(context);
        if (account is null) return Done(Reply.Result(EmailInvalid));
        if (account.EmailConfirmed) return Done(Reply.Result(EmailHadConfirmed));
        var server = context.Server;
        switch (EntryServices.Of(server).ConfirmPins.Check(account.UserId, context.Parameters.GetString("PinCode"), context.NowMs, out var address))
        {
            case PinCheck.Wrong:
                return Done(Reply.Result(PinCodeWrong));
            case PinCheck.Expired:
                return Done(Reply.Result(PinCodeExpire));
        }

        // the PIN confirms the address it was sent to, and only while the account still holds that address
        if (!string.Equals(account.Email, address, StringComparison.OrdinalIgnoreCase)) return Done(Reply.Result(PinCodeExpire));
        if (server.Accounts.FindByConfirmedEmail(address, account.UserId) is not null) return Done(Reply.Result(EmailHadUsed));
        account.EmailConfirmed = true;
        server.Accounts.Update(account);
        return Done(Reply.Result(Ok));
    }

    // ---- first display name ----

    /// <summary>The first name of a new player: every check of the client again; it makes the account a full player.</summary>
    private static ValueTask<Reply> EnterDisplayName(OperationContext context)
    {
        var account = Me(context);
        var name = context.Parameters.GetString("DisplayName")?.Trim();
        if (account is null || !IsAcceptableDisplayName(name, BanList(context.Server))) return Done(Reply.Result(DisplayNameRefused));
        account.DisplayName = name!;
        if (account.UserRole == Account.RoleNonActivate) account.UserRole = Account.RoleUser;
        context.Server.Accounts.Update(account);
        return Done(Reply.Result(Ok));
    }

    public static bool IsAcceptableDisplayName(string? name, IEnumerable<string> banList) =>
        name is { Length: >= MinDisplayName and <= MaxDisplayName } &&
        !name.Any(c => char.IsControl(c) || c is '<' or '>') &&
        !DisplayNameFold.ContainsBanned(name, banList) &&
        ChatCharacters.AllAllowed(name);

    /// <summary>The texts of the served "BanDisplayNameConfig" document.</summary>
    public static IReadOnlyList<string> BanList(ServerState server) =>
        server.Config.TryGet("BanDisplayNameConfig", out _, out var text) && DataObject.ParseJson(text) is { } document
            ? document.GetStringList("Items") ?? []
            : [];

    // ---- social sign-in ----

    /// <summary>
    /// The account of a verified social access token ("login" with "LoginType" 2): the one linked to the token's
    /// identity, or a new player linked to it. A token this server's identity provider did not issue, or one that
    /// has expired, is refused.
    /// </summary>
    public static Account? AccountForSocialToken(OperationContext context, out Reply refusal)
    {
        refusal = Reply.Result(AccountOperations.ErrorWhenLoginFacebook);
        var identity = EntryServices.Of(context.Server).Identities.Verify(context.Parameters.GetString("FacebookToken"), context.NowMs);
        if (identity is null)
        {
            context.Server.Log.LogInformation("Social sign-in refused: the token is not valid");
            return null;
        }

        // a player already signed in links the identity to the account instead
        if (context.Connection.Session is { } session) return ProfileOperations.LinkSocialIdentity(context, session.UserId, identity, out refusal);
        var accounts = context.Server.Accounts;
        if (accounts.FindByFacebookId(identity.Id) is { } linked) return linked;
        var account = AccountOperations.NewAccount(string.Empty, context.NowMs, context.Connection.RemoteAddress);
        account.FacebookId = identity.Id;
        account.Fullname = identity.Name;
        account.AvatarType = 1; // the social network's picture
        account.AvatarValue = identity.Id;
        if (!accounts.TryCreate(account, passwordDigest: null, deviceKey: null))
        {
            refusal = Reply.Result(AccountOperations.Invalid);
            return null;
        }

        context.Server.Log.LogInformation("New player {UserId} from social identity {Identity}", account.UserId, identity.Id);
        return account;
    }
}
