namespace LocalServer.Accounts;

/// <summary>
/// The game's own sender of news, notices and mail. It is no stored account (nobody signs in as it and no board
/// lists it), but players look it up like any sender, so it answers with a summary of its own.
/// </summary>
public static class SystemAccount
{
    /// <summary>The id the client's setting names as the system account's.</summary>
    public const string UserId = "system";

    public const string DisplayName = "Xiangqi Team";

    public static Account Summary => new()
    {
        UserId = UserId,
        DisplayName = DisplayName,
        UserRole = 0,
        AvatarType = 0,
        AvatarValue = "1",
        UserFrame = 0,
        MMR = 0,
        DailyMMR = 0,
    };
}
