/*
 * Fixes the numbers for roles, currencies, gifts, friend states, picture sources and editions;
 * equal names may differ between enums, as Key is 5 as a currency but 7 as a gift, so never cast
 * one to another.
 */
namespace Common;

/// <summary>
/// The order carries meaning: UserBase.IsStaff compares the number, so a new role of 3 or lower
/// would count as staff.
/// </summary>
public enum UserRoleType
{
    Administrator = 0,
    GameMaster = 1,
    SuperModerazor = 2,
    Moderazor = 3,
    User = 100,
    UserNonActivate = 101,
}

public enum UserCurrencyType
{
    xGem = 0,
    Coin = 1,
    Gem = 2,
    Exp = 3,
    MMR = 4,
    Key = 5,
    DailyMMR = 6,
}

public enum GiftType
{
    xGem = 0,
    Coin = 1,
    Gem = 2,
    Exp = 3,
    Chest = 4,
    AvatarItem = 5,
    FrameItem = 6,
    Key = 7,
}

public enum FriendStatus
{
    Friend = 0,
    WaitingAccept = 1,
    SentRequestAndWaitingAccept = 2,
    Unknown = 3,
}

public enum UserAvatarType
{
    Basic = 0,
    Facebook = 1,
    Custom = 2,
    Firebase = 3,
}

/// <summary>The edition of the game; a setting of the configuration asset.</summary>
public enum ChineseChessSkinType
{
    RIZoza = 0,
    DIZuvo = 1,
}
