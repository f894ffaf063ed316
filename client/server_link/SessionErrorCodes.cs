namespace Common;

/// <summary>The "e" of a sign-in or registration reply.</summary>
public enum LoginErrorCode
{
    Ok = 0,
    UserDoesNotExists = 1,
    ErrorWhenLoginFacebook = 2,
    UserDoesExists = 3,
    UserHadBanned = 4,
    ErrorWhenLoginApple = 5,
}

/// <summary>The "e" of a room-entry reply (and of "fight").</summary>
public enum RoomErrorCode
{
    Ok = 0,
    UserInRoom = 1,
    UserDoesNotInRoom = 2,
    RoomDoesNotExists = 3,
    PasswordWrong = 4,
    RoomFull = 5,
    RoomDoesNotOpen = 6,
    UnknownError = 7,
    PlayerDoesNotExists = 8,
    UserDoesNotLeaderClient = 9,
    UserNotEnoughtCoin = 10,
    FightBan = 100,
    FightBan2 = 101,
}
