/*
 * Holds one player's account as mutable data and converts it to and from the nested DataObject
 * that serves as its record. ToRecord and FromRecord mirror each other: a key renamed or added in
 * one must change in the other, or the value falls back to its default on the next read. Some keys
 * are also SQL paths, since AccountStore finds accounts by e-mail address and Facebook id with
 * json_extract on the stored record. IsBanned works from the normal ban's two fields and a time
 * the caller supplies, so it needs no clock of its own.
 */
using Networking;

namespace LocalServer.Accounts;

/// <summary>
/// Compared by value, as records are: two with the same Id are equal, so a list search finds one
/// without needing the same object.
/// </summary>
public sealed record QuestDone(int Id);

/// <summary>
/// Both numbers take part in equality, so (3, 1) and (3, 2) are two different entries.
/// </summary>
public sealed record AchievementDone(int Id, int ChildId);

/// <summary>
/// One player account as the server keeps it. <see cref="ToRecord"/> gives the player record of the
/// sign-in reply (keys in the order the client applies them); the same record, read back by
/// <see cref="FromRecord"/>, is what the database stores beside the searchable columns.
/// </summary>
public sealed class Account
{
    /// <summary>
    /// Roles go into the record as bare numbers, so changing either value changes what accounts
    /// already stored mean.
    /// </summary>
    public const int RoleUser = 100;
    public const int RoleNonActivate = 101;

    public string UserId { get; set; } = string.Empty;
    public string Username { get; set; } = string.Empty;
    public long TsLastSeen { get; set; }
    /// <summary>
    /// A new account and a record without a role both end up non-activated, because FromRecord
    /// falls back to the same constant.
    /// </summary>
    public int UserRole { get; set; } = RoleNonActivate;

    public int XGem { get; set; }
    /// <summary>
    /// The one balance here that is a long: FromRecord reads it with GetLong and the other three
    /// with GetInt. Widening another balance means changing its read as well.
    /// </summary>
    public long Coin { get; set; }
    public int Gem { get; set; }
    public int Exp { get; set; }

    /// <summary>
    /// The starting rating of 1000 stands in two places. This initialiser covers a record with no
    /// UserStatistics at all, and the fallback in FromRecord covers one that has the section but
    /// lacks the key; keep them equal.
    /// </summary>
    public int MMR { get; set; } = 1000;
    public int DailyMMR { get; set; } = 1000;
    public int WinClassic { get; set; }
    public int LoseClassic { get; set; }
    public int ByClassic { get; set; }
    public int WinHide { get; set; }
    public int LoseHide { get; set; }
    public int ByHide { get; set; }

    public int AvatarType { get; set; }
    /// <summary>
    /// Text even when it looks like a number; "0" is repeated as the fallback in FromRecord and
    /// must match it.
    /// </summary>
    public string AvatarValue { get; set; } = "0";
    public int UserFrame { get; set; }
    public string DisplayName { get; set; } = string.Empty;
    public string Fullname { get; set; } = string.Empty;

    /// <summary>
    /// The device id of the sign-in reply, for the connection whose device this account is; never stored, since with
    /// the platform number it signs that device in (the database keeps only the keyed hash of <see cref="DeviceKeys"/>).
    /// </summary>
    public string DeviceId { get; set; } = string.Empty;

    /// <summary>Whether a device signs this account in (its keyed hash is stored); read from the database, not the record.</summary>
    public bool HasDevice { get; set; }
    public string FacebookId { get; set; } = string.Empty;
    public string GoogleId { get; set; } = string.Empty;
    public string AppleUserId { get; set; } = string.Empty;

    public bool BanNormal { get; set; }
    /// <summary>
    /// On the same millisecond scale as the time given to IsBanned. Zero or less means a ban
    /// without end. With 5000 the ban holds at 4999 and is over at 5000, since the end must be
    /// strictly later than now.
    /// </summary>
    public long BanNormalTsExpire { get; set; }
    public bool BanChat { get; set; }
    /// <summary>
    /// IsBanned does not look at the chat ban; this class only carries the pair to and from the
    /// record.
    /// </summary>
    public long BanChatTsExpire { get; set; }

    public bool EmailConfirmed { get; set; }
    public string Email { get; set; } = string.Empty;

    public long TsBirthday { get; set; }
    public long TsCreate { get; set; }
    public string IPAddressCreate { get; set; } = string.Empty;

    /// <summary>
    /// Item 0 is in the list from the start, and FromRecord puts it there again when the record has
    /// no list.
    /// </summary>
    public List<int> AvatarItem { get; set; } = [0];
    public List<int> FrameItem { get; set; } = [0];

    public long TsNextSpin { get; set; }
    public long TsNextFreeCoin2 { get; set; }
    public long TsNextFreeCoin3 { get; set; }
    public long TsNextFreeCoin { get; set; }
    public long TsNextFreeGem { get; set; }
    public long TsNextFreeChest { get; set; }

    public int WeeklyRewardId { get; set; }
    public long WeeklyTsNextReward { get; set; }

    /// <summary>
    /// Needs at least four slots: ToRecord indexes 0 to 3 directly, so a shorter array assigned
    /// here makes it throw.
    /// </summary>
    public int[] DailyQuest { get; set; } = new int[4];
    public long DailyTsNextReset { get; set; }
    public List<QuestDone> DailyDones { get; set; } = [];

    /// <summary>
    /// Same four-slot rule as DailyQuest, but the record keys of these slots count from 0 and not
    /// from 1.
    /// </summary>
    public int[] Achievement { get; set; } = new int[4];
    public List<AchievementDone> AchievementDones { get; set; } = [];

    public List<int> FtbGem { get; set; } = [];

    /// <summary>True while a normal ban is in force at <paramref name="nowMs"/>.</summary>
    public bool IsBanned(long nowMs) => BanNormal && (BanNormalTsExpire <= 0 || BanNormalTsExpire > nowMs);

    /// <summary>The player record of the sign-in reply, without "SessionId".</summary>
    public DataObject ToRecord()
    {
        var d = new DataObject();
        d.AddString("UserId", UserId);
        d.AddString("Username", Username);
        d.AddNumber("TsLastSeen", TsLastSeen);
        d.AddNumber("UserRole", UserRole);
        d.Add("UserCurrency", new DataObject().AddNumber("XGem", XGem).AddNumber("Coin", Coin).AddNumber("Gem", Gem).AddNumber("Exp", Exp));
        d.Add("UserStatistics", new DataObject()
            .AddNumber("MMR", MMR).AddNumber("DailyMMR", DailyMMR)
            .AddNumber("WinClassic", WinClassic).AddNumber("LoseClassic", LoseClassic).AddNumber("ByClassic", ByClassic)
            .AddNumber("WinHide", WinHide).AddNumber("LoseHide", LoseHide).AddNumber("ByHide", ByHide));
        d.Add("UserAvatar", new DataObject().AddNumber("AvatarType", AvatarType).AddString("Value", AvatarValue));
        d.AddNumber("UserFrame", UserFrame);
        d.AddString("DisplayName", DisplayName);
        d.AddString("Fullname", Fullname);
        // AccountStore.FindByFacebookId queries the path UserExternal.FacebookId in the stored
        // JSON. Renaming either key would raise no error; the look-up would just stop finding
        // accounts.
        d.Add("UserExternal", new DataObject()
            .AddString("DeviceId", DeviceId).AddString("FacebookId", FacebookId)
            .AddString("GoogleId", GoogleId).AddString("AppleUserId", AppleUserId));
        d.Add("UserBan", new DataObject()
            .Add("Normal", new DataObject().Add("IsBan", BanNormal).AddNumber("TsExpire", BanNormalTsExpire))
            .Add("Chat", new DataObject().Add("IsBan", BanChat).AddNumber("TsExpire", BanChatTsExpire)));
        // FindByConfirmedEmail reads both keys by path and tests IsConfirm = 1, which is what
        // SQLite's json_extract gives for a JSON true. Writing the flag as text would make that
        // test fail.
        d.Add("UserEmail", new DataObject().Add("IsConfirm", EmailConfirmed).AddString("Value", Email));
        d.AddNumber("TsBirthday", TsBirthday);
        d.AddNumber("TsCreate", TsCreate);
        d.AddString("IPAddressCreate", IPAddressCreate);
        // ToList copies, so items the account gains later do not appear in a record already built.
        // The other lists are copied or projected for the same effect.
        d.Add("AvatarItem", AvatarItem.ToList());
        d.Add("FrameItem", FrameItem.ToList());
        d.AddNumber("TsNextSpin", TsNextSpin);
        d.AddNumber("TsNextFreeCoin2", TsNextFreeCoin2);
        d.AddNumber("TsNextFreeCoin3", TsNextFreeCoin3);
        d.AddNumber("TsNextFreeCoin", TsNextFreeCoin);
        d.AddNumber("TsNextFreeGem", TsNextFreeGem);
        d.AddNumber("TsNextFreeChest", TsNextFreeChest);
        d.Add("UserWeeklyReward", new DataObject().AddNumber("RewardId", WeeklyRewardId).AddNumber("TsNextReward", WeeklyTsNextReward));
        // Keys are one higher than the array index: [5, 0, 2, 0] is written as "1": 5, "2": 0,
        // "3": 2, "4": 0. FromRecord undoes the shift with i + 1.
        d.Add("UserDailyQuest", new DataObject()
            .AddNumber("1", DailyQuest[0]).AddNumber("2", DailyQuest[1]).AddNumber("3", DailyQuest[2]).AddNumber("4", DailyQuest[3])
            .AddNumber("TsNextReset", DailyTsNextReset)
            .Add("Dones", DailyDones.Select(q => new DataObject().AddNumber("Id", q.Id)).ToList()));
        // Here the key equals the array index, "0" to "3", so the loop that reads it back uses i
        // unshifted.
        d.Add("UserAchievement", new DataObject()
            .AddNumber("0", Achievement[0]).AddNumber("1", Achievement[1]).AddNumber("2", Achievement[2]).AddNumber("3", Achievement[3])
            .Add("Dones", AchievementDones.Select(a => new DataObject().AddNumber("Id", a.Id).AddNumber("ChildId", a.ChildId)).ToList()));
        d.Add("FtbGem", FtbGem.ToList());
        return d;
    }

    /// <summary>Reads a record written by <see cref="ToRecord"/>; missing parts keep their defaults.</summary>
    public static Account FromRecord(DataObject d)
    {
        // Values at the top level of the record are set here, and the nested sections follow one
        // by one. HasDevice is not part of the record, so it stays false until the caller sets it.
        var a = new Account
        {
            UserId = d.GetString("UserId") ?? string.Empty,
            Username = d.GetString("Username") ?? string.Empty,
            TsLastSeen = d.GetLong("TsLastSeen") ?? 0,
            UserRole = d.GetInt("UserRole") ?? RoleNonActivate,
            UserFrame = d.GetInt("UserFrame") ?? 0,
            DisplayName = d.GetString("DisplayName") ?? string.Empty,
            Fullname = d.GetString("Fullname") ?? string.Empty,
            TsBirthday = d.GetLong("TsBirthday") ?? 0,
            TsCreate = d.GetLong("TsCreate") ?? 0,
            IPAddressCreate = d.GetString("IPAddressCreate") ?? string.Empty,
            AvatarItem = d.GetIntList("AvatarItem") ?? [0],
            FrameItem = d.GetIntList("FrameItem") ?? [0],
            TsNextSpin = d.GetLong("TsNextSpin") ?? 0,
            TsNextFreeCoin2 = d.GetLong("TsNextFreeCoin2") ?? 0,
            TsNextFreeCoin3 = d.GetLong("TsNextFreeCoin3") ?? 0,
            TsNextFreeCoin = d.GetLong("TsNextFreeCoin") ?? 0,
            TsNextFreeGem = d.GetLong("TsNextFreeGem") ?? 0,
            TsNextFreeChest = d.GetLong("TsNextFreeChest") ?? 0,
            FtbGem = d.GetIntList("FtbGem") ?? [],
        };

        // Each nested section is read only if present. A missing one skips its block and leaves
        // the property initialisers standing, while a section that lacks a single key takes the
        // fallback on that key's line.
        if (d.GetDataObject("UserCurrency") is { } c)
        {
            a.XGem = c.GetInt("XGem") ?? 0;
            a.Coin = c.GetLong("Coin") ?? 0;
            a.Gem = c.GetInt("Gem") ?? 0;
            a.Exp = c.GetInt("Exp") ?? 0;
        }

        if (d.GetDataObject("UserStatistics") is { } s)
        {
            a.MMR = s.GetInt("MMR") ?? 1000;
            // CloseDailyBoard resets the daily_mmr column without rewriting records, so the number
            // found here can be older than the column, which is the one to go by.
            a.DailyMMR = s.GetInt("DailyMMR") ?? 1000;
            a.WinClassic = s.GetInt("WinClassic") ?? 0;
            a.LoseClassic = s.GetInt("LoseClassic") ?? 0;
            a.ByClassic = s.GetInt("ByClassic") ?? 0;
            a.WinHide = s.GetInt("WinHide") ?? 0;
            a.LoseHide = s.GetInt("LoseHide") ?? 0;
            a.ByHide = s.GetInt("ByHide") ?? 0;
        }

        if (d.GetDataObject("UserAvatar") is { } av)
        {
            a.AvatarType = av.GetInt("AvatarType") ?? 0;
            a.AvatarValue = av.GetString("Value") ?? "0";
        }

        if (d.GetDataObject("UserExternal") is { } ex)
        {
            a.DeviceId = ex.GetString("DeviceId") ?? string.Empty;
            a.FacebookId = ex.GetString("FacebookId") ?? string.Empty;
            a.GoogleId = ex.GetString("GoogleId") ?? string.Empty;
            a.AppleUserId = ex.GetString("AppleUserId") ?? string.Empty;
        }

        if (d.GetDataObject("UserBan") is { } ban)
        {
            // The two bans are tested separately, so a record holding just one of them still gives
            // that one.
            if (ban.GetDataObject("Normal") is { } normal)
            {
                a.BanNormal = normal.GetBoolean("IsBan") ?? false;
                a.BanNormalTsExpire = normal.GetLong("TsExpire") ?? 0;
            }

            if (ban.GetDataObject("Chat") is { } chat)
            {
                a.BanChat = chat.GetBoolean("IsBan") ?? false;
                a.BanChatTsExpire = chat.GetLong("TsExpire") ?? 0;
            }
        }

        if (d.GetDataObject("UserEmail") is { } email)
        {
            a.EmailConfirmed = email.GetBoolean("IsConfirm") ?? false;
            a.Email = email.GetString("Value") ?? string.Empty;
        }

        if (d.GetDataObject("UserWeeklyReward") is { } weekly)
        {
            a.WeeklyRewardId = weekly.GetInt("RewardId") ?? 0;
            a.WeeklyTsNextReward = weekly.GetLong("TsNextReward") ?? 0;
        }

        if (d.GetDataObject("UserDailyQuest") is { } quest)
        {
            // Slot 0 comes from key "1" and slot 3 from key "4"; a missing key gives 0 and does
            // not disturb the other slots.
            for (var i = 0; i < 4; i++)
            {
                a.DailyQuest[i] = quest.GetInt((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? 0;
            }

            a.DailyTsNextReset = quest.GetLong("TsNextReset") ?? 0;
            // No list gives an empty one. An entry without an Id is kept as QuestDone(0), not
            // dropped, so the count stays that of the record.
            a.DailyDones = (quest.GetDataObjectList("Dones") ?? []).Select(x => new QuestDone(x.GetInt("Id") ?? 0)).ToList();
        }

        if (d.GetDataObject("UserAchievement") is { } ach)
        {
            for (var i = 0; i < 4; i++)
            {
                a.Achievement[i] = ach.GetInt(i.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? 0;
            }

            // Treated as the daily list is, with each of the two numbers falling back to 0 on its
            // own.
            a.AchievementDones = (ach.GetDataObjectList("Dones") ?? [])
                .Select(x => new AchievementDone(x.GetInt("Id") ?? 0, x.GetInt("ChildId") ?? 0)).ToList();
        }

        return a;
    }
}
