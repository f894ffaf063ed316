using System.Security.Cryptography;
using System.Text;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Accounts;

/// <summary>
/// Two test players made in a new database. Their passwords are random, made on the spot and written
/// to a file in the data folder that only the owner can read: no password is built into the program.
/// </summary>
public static class SeedAccounts
{
    public const string FileName = "seed-accounts.json";

    public static readonly string[] Usernames = ["tester1", "tester2"];

    public static void EnsureSeeded(ServerState state)
    {
        if (state.Accounts.Count() > 0)
        {
            return;
        }

        var list = new List<DataObject>();
        var now = state.NowMs;
        var index = 0;
        foreach (var username in Usernames)
        {
            index++;
            var password = RandomPassword();
            var account = AccountOperations.NewAccount(username, now, "127.0.0.1");
            account.DisplayName = "Tester " + index;
            account.UserRole = Account.RoleUser;
            account.Coin = 50_000;
            account.Gem = 100;
            SeedLooks(account, index);
            if (state.Accounts.TryCreate(account, Md5Hex(password), deviceKey: null))
            {
                list.Add(new DataObject().AddString("Username", username).AddString("Password", password).AddString("UserId", account.UserId));
            }
        }

        var path = Path.Combine(state.Options.DataFolder, FileName);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        File.Delete(path);
        using (var writer = new StreamWriter(new FileStream(path, options)))
        {
            writer.Write(new DataObject().Add("Accounts", list).ToJson());
        }

        state.Log.LogInformation("Seeded {Count} test accounts; their passwords are in {Path}", list.Count, path);
    }

    /// <summary>
    /// Something to show in the profile and the chooser: the first tester owns two avatars and two frames beyond the
    /// free ones and wears one of each; the second shows a social picture, which the avatar viewer opens large.
    /// </summary>
    private static void SeedLooks(Account account, int index)
    {
        if (index == 1)
        {
            account.AvatarItem = [0, 4, 5];
            account.FrameItem = [0, 2, 3];
            account.AvatarValue = "4";
            account.UserFrame = 2;
            account.Exp = 1800;
            account.MMR = 1240;
            (account.WinClassic, account.LoseClassic, account.ByClassic, account.WinHide, account.LoseHide, account.ByHide) = (12, 7, 2, 4, 3, 1);
        }
        else
        {
            account.AvatarType = ProfileOperations.AvatarSocial;
            account.AvatarValue = "7";
            account.UserFrame = 1;
        }
    }

    /// <summary>The digest the client sends for a password (ASCII; other characters become "?").</summary>
    public static string Md5Hex(string password)
    {
        var ascii = password.Select(c => c < 128 ? (byte)c : (byte)'?').ToArray();
        return Convert.ToHexStringLower(MD5.HashData(ascii));
    }

    private static string RandomPassword()
    {
        const string alphabet = "abcdefghijkmnpqrstuvwxyzACDEFGHJKLMNPQRSTUVWXYZ23456789";
        var sb = new StringBuilder(12);
        for (var i = 0; i < 12; i++)
        {
            sb.Append(alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)]);
        }

        return sb.ToString();
    }
}
