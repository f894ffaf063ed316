using LocalServer.Accounts;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;

namespace LocalServer.Game.Bots;

/// <summary>
/// The seeded bots: two at each of four levels, accounts without any way to sign in (no user name, password or
/// device), listed in the bot roster with their type and IQ.
/// </summary>
public static class BotAccounts
{
    /// <summary><c>BotType</c> of a bot that plays games against players.</summary>
    public const int FightWithBot = 3;

    /// <summary>
    /// Enough to sit at the top quick-play tier (1,000,000) twice over, without a purse that dwarfs the players
    /// a bot sits beside.
    /// </summary>
    public const long StartingCoins = 2_000_000;

    public static readonly (string Name, int Iq, int Mmr)[] Seeds =
    [
        ("Bot Mai", 20, 800), ("Bot Cúc", 20, 800),
        ("Bot Lan", 50, 1000), ("Bot Đào", 50, 1000),
        ("Bot Hùng", 80, 1200), ("Bot Tùng", 80, 1200),
        ("Bot Minh", 120, 1500), ("Bot Sơn", 120, 1500),
    ];

    public static void EnsureSeeded(ServerState state)
    {
        if (state.Accounts.Bots().Count > 0)
        {
            return;
        }

        foreach (var (name, iq, mmr) in Seeds)
        {
            var account = AccountOperations.NewAccount(string.Empty, state.NowMs, "127.0.0.1");
            account.DisplayName = name;
            account.UserRole = Account.RoleUser;
            account.Coin = StartingCoins;
            account.MMR = mmr;
            account.DailyMMR = mmr;
            if (state.Accounts.TryCreate(account, passwordDigest: null, deviceKey: null))
            {
                state.Accounts.SetBot(account.UserId, FightWithBot, iq);
            }
        }

        state.Bots.Reload();
        state.Log.LogInformation("Seeded {Count} bots", Seeds.Length);
    }
}
