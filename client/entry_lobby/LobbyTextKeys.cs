/// <summary>Texts of the lobby-side screens that the built-in key table does not carry; each constant equals its key.</summary>
public static class LobbyTextKeys
{
    public const string no_daily_result_title = "no_daily_result_title";

    public static readonly string[] All =
    [
        no_daily_result_title,
    ];
}
