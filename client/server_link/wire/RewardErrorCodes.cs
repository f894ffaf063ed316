namespace Common;

/// <summary>The "e" of "receiveDailyQuest"; the stand-in server answers the same codes.</summary>
public enum ReceiveDailyQuestErrorCode
{
    Ok = 0,
    UserDoesNotEnoughAmount = 1,
    IdInvalid = 2,
    UserHadReceived = 3,
    CantReceive = 4,
}

/// <summary>The "e" of "receiveAchievement".</summary>
public enum ReceiveAchievementErrorCode
{
    Ok = 0,
    UserDoesNotEnoughAmount = 1,
    IdInvalid = 2,
    UserHadReceived = 3,
}

/// <summary>The "e" of "spin".</summary>
public enum SpinErrorCode
{
    Ok = 0,
    CantSpin = 1,
}

/// <summary>The "e" of "checkInWeekly".</summary>
public enum CheckInErrorCode
{
    Ok = 0,
    CantCheckIn = 1,
}

/// <summary>The "e" of "enterGiftCode".</summary>
public enum EnterGiftCodeErrorCode
{
    Ok = 0,
    GiftCodeExpired = 1,
    GiftCodeDoesNotExist = 2,
    GiftCodeLimited = 3,
}
