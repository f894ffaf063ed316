using System.Security.Cryptography;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Accounts;

/// <summary>What a staff account may do: every command, or the listed command codes.</summary>
public sealed record StaffGrant(bool All, IReadOnlyList<int> Codes)
{
    public bool Allows(int cmd) => All || Codes.Contains(cmd);
}

/// <summary>Staff grants by user id, in memory; only used under the server's state lock.</summary>
public sealed class StaffGrants
{
    private readonly Dictionary<string, StaffGrant> byUser = new(StringComparer.Ordinal);

    public void Set(string userId, StaffGrant grant) => byUser[userId] = grant;

    public StaffGrant? For(string userId) => byUser.GetValueOrDefault(userId);
}

/// <summary>
/// The seeded staff account: a moderator with a list of granted commands and a storage picture. Its password is
/// random, made on the spot and written to a file only the owner can read; nothing is built into the program.
/// </summary>
public static class StaffAccounts
{
    public const string Username = "staff1";
    public const string FileName = "seed-staff.json";
    public const string PictureFile = "staff1.png";

    // DisconnectPlayer: signing in as a player takes the account over just as a disconnect does
    public const int LoginAsPlayerGrant = 7;

    /// <summary>The moderator's grant: every staff command in use (the event commands, 40 and 41, have no tool).</summary>
    public static readonly int[] SeededCodes = [.. Enumerable.Range(1, 39), 42, 43];

    public static void EnsureSeeded(ServerState state)
    {
        var account = state.Accounts.FindByUsername(Username);
        if (account is null)
        {
            var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            account = AccountOperations.NewAccount(Username, state.NowMs, "127.0.0.1");
            account.DisplayName = "Staff 1";
            account.UserRole = 3;
            account.AvatarType = 3;
            account.AvatarValue = PictureFile;
            if (!state.Accounts.TryCreate(account, SeedAccounts.Md5Hex(password), deviceKey: null))
            {
                state.Log.LogWarning("The staff account could not be seeded");
                return;
            }

            WriteOwnerOnly(Path.Combine(state.Options.DataFolder, FileName),
                new DataObject().AddString("Username", Username).AddString("Password", password).AddString("UserId", account.UserId).ToJson());
            state.Log.LogInformation("Seeded the staff account; its password is in {Path}", Path.Combine(state.Options.DataFolder, FileName));
        }

        state.Staff.Set(account.UserId, new StaffGrant(false, SeededCodes));
    }

    private static void WriteOwnerOnly(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        File.Delete(path);
        using var writer = new StreamWriter(new FileStream(path, options));
        writer.Write(text);
    }
}
