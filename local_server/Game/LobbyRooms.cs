using LocalServer.Accounts;
using LocalServer.Game.Bots;
using LocalServer.Operations;
using Microsoft.Extensions.Logging;
using Networking;

namespace LocalServer.Game;

/// <summary>
/// Rooms that bots keep open in the lobby, so the list always has games to sit down at: each waits with its bot
/// seated; a person who sits down finds the bot ready. A room its person left closes (the bots do not stay
/// alone), and the keeper opens it again on its next round.
/// </summary>
public static class LobbyRooms
{
    public static readonly TimeSpan KeeperInterval = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan BotReadyDelay = TimeSpan.FromSeconds(1);

    /// <summary>The rooms kept open: stake, mode, speed and whether staff marked it hot.</summary>
    public static readonly (int Coin, int Mode, int Speed, bool Hot)[] Kept =
    [
        (1_000, 0, 0, false),
        (5_000, 0, 1, true),
        (2_000, 1, 0, false),
        (10_000, 1, 1, false),
    ];

    public static void Start(ServerState server)
    {
        Keep(server);
        server.Scheduler.After(KeeperInterval, () => Start(server));
    }

    /// <summary>Opens the kept rooms that are not open, each with a free bot seated (under the state lock).</summary>
    public static void Keep(ServerState server)
    {
        var world = server.World;
        var bots = server.Accounts.Bots().Where(b => b.Type == BotAccounts.FightWithBot).Select(b => b.UserId).ToList();
        foreach (var (coin, mode, speed, hot) in Kept)
        {
            var open = world.Rooms.Values.Any(r => r.Game is null && r.Players.Count > 0 && r.Players.All(p => server.Bots.IsBot(p.UserId)) &&
                (r.CustomProperties.GetInt("Coin") ?? 0) == coin && (r.CustomProperties.GetInt("Mode") ?? 0) == mode &&
                (r.CustomProperties.GetInt("SpeedMode") ?? 0) == speed);
            if (open) continue;
            var bot = bots.Where(id => !world.RoomOf.ContainsKey(id)).Select(server.Accounts.FindById).FirstOrDefault(a => a is not null && a.Coin >= coin);
            if (bot is null) return;
            var room = world.NewRoom();
            room.MaxLooker = 100;
            room.IsHot = hot;
            room.CustomProperties = new DataObject().AddNumber("Coin", coin).AddNumber("Mode", mode).AddNumber("SpeedMode", speed);
            room.LeaderClientUserId = bot.UserId;
            var member = new ServerMember(bot.UserId, 0);
            member.CustomProperties.AddNumber("Coin", bot.Coin);
            room.Players.Add(member);
            world.RoomOf[bot.UserId] = room;
            server.Log.LogInformation("Room {RoomId} kept open by bot {BotId}", room.RoomId, bot.UserId);
        }
    }

    /// <summary>A person took a seat: the bots seated there get ready a moment later, while he is still with them.</summary>
    public static void PlayerSeated(ServerState server, ServerRoom room, string userId)
    {
        if (server.Bots.IsBot(userId)) return;
        foreach (var bot in room.Players.Where(p => server.Bots.IsBot(p.UserId) && !p.IsReady).ToList())
        {
            server.Scheduler.After(BotReadyDelay, () =>
            {
                if (server.World.Rooms.ContainsKey(room.RoomId) && room.Game is null && room.Players.Contains(bot) && !bot.IsReady &&
                    room.Players.Any(p => p.UserId == userId))
                {
                    RoomOperations.SetReady(server, room, bot, true);
                }
            });
        }
    }
}

/// <summary>
/// Players for a new database, so that the leaderboards, the profiles and yesterday's daily ranking have real
/// content: accounts without any way to sign in, with varied balances and ratings.
/// </summary>
public static class SeedPlayers
{
    public static readonly (string Name, long Coin, int Mmr, int Daily, int Exp, int Avatar, int Frame)[] Seeds =
    [
        ("Trần Quốc Tuấn", 4_850_000, 2210, 1185, 48_000, 3, 6), ("Lê Thị Hoa", 2_300_000, 1980, 1122, 31_500, 5, 5),
        ("Nguyễn Văn An", 1_250_000, 1875, 1094, 27_200, 1, 4), ("Phạm Minh Khôi", 980_000, 1760, 1068, 19_400, 7, 3),
        ("Hoàng Gia Bảo", 760_000, 1690, 1152, 16_800, 2, 2), ("Võ Thanh Hương", 640_000, 1620, 1041, 14_100, 8, 7),
        ("Đặng Quang Huy", 520_000, 1555, 1033, 12_900, 4, 1), ("Bùi Ngọc Lan", 455_000, 1480, 1110, 10_600, 9, 0),
        ("Đỗ Hải Đăng", 390_000, 1420, 1019, 9_300, 6, 2), ("Hồ Thu Trang", 310_000, 1365, 1007, 7_800, 10, 0),
        ("Ngô Đức Thắng", 265_000, 1310, 996, 6_500, 0, 1), ("Dương Mỹ Linh", 198_000, 1255, 1058, 5_200, 11, 0),
        ("Lý Công Minh", 150_000, 1200, 988, 4_400, 3, 0), ("Mai Xuân Trường", 96_000, 1140, 1012, 3_100, 5, 0),
        ("Cao Bích Ngọc", 64_000, 1085, 975, 2_200, 7, 0), ("Tạ Văn Hùng", 38_000, 1030, 1002, 1_400, 1, 0),
    ];

    public static void EnsureSeeded(ServerState state)
    {
        if (state.Accounts.FindByDisplayName(Seeds[0].Name, 0, 1).Count > 0) return;
        foreach (var (name, coin, mmr, daily, exp, avatar, frame) in Seeds)
        {
            var account = AccountOperations.NewAccount(string.Empty, state.NowMs, "127.0.0.1");
            account.DisplayName = name;
            account.UserRole = Account.RoleUser;
            account.Coin = coin;
            account.MMR = mmr;
            account.DailyMMR = daily;
            account.Exp = exp;
            account.AvatarValue = avatar.ToString(System.Globalization.CultureInfo.InvariantCulture);
            account.UserFrame = frame;
            account.FrameItem = [0, frame];
            state.Accounts.TryCreate(account, passwordDigest: null, deviceKey: null);
        }

        // yesterday's daily ranking, as the board would have kept it
        var yesterday = DailyBoard.DayOf(state.NowMs).AddDays(-1);
        var places = Seeds.OrderByDescending(s => s.Daily + s.Mmr / 40).Take(DailyBoard.KeptPlaces)
            .Select(s => (state.Accounts.FindByDisplayName(s.Name, 0, 1)[0], (long)(s.Daily + s.Mmr / 40))).ToList();
        state.Accounts.KeepDailyResult(AccountStore.DayText(yesterday), DailyBoard.KeyOf(yesterday), places);
        state.Log.LogInformation("Seeded {Count} players and yesterday's daily ranking", Seeds.Length);
    }
}
