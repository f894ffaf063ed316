/// <summary>Texts of the lobby-side screens that the built-in key table does not carry; each constant equals its key.</summary>
public static class LobbyTextKeys
{
    /// <summary>
    /// Being compile-time constants, these values are copied into the code that uses them, so
    /// changing one means rebuilding its users too.
    /// </summary>
    public const string no_daily_result_title = "no_daily_result_title";
    public const string no_room_title = "no_room_title";
    public const string social_btn = "social_btn";
    public const string guide_btn = "guide_btn";
    public const string lobby_btn = "lobby_btn";
    public const string no_lobby_player_title = "no_lobby_player_title";
    public const string no_player_found_title = "no_player_found_title";
    public const string invite_btn = "invite_btn";
    public const string invites_you_title = "invites_you_title";
    public const string room_mode_title = "room_mode_title";
    public const string room_speed_title = "room_speed_title";
    public const string room_wager_title = "room_wager_title";
    public const string room_password_title = "room_password_title";

    /// <summary>
    /// Filled by hand with the thirteen constants above: a new key has to be added here as well, or
    /// code that walks this list will miss it. Readonly protects only the reference, so callers can
    /// still overwrite elements and should treat the array as fixed.
    /// </summary>
    public static readonly string[] All =
    [
        no_daily_result_title,
        no_room_title,
        social_btn,
        guide_btn,
        lobby_btn,
        no_lobby_player_title,
        no_player_found_title,
        invite_btn,
        invites_you_title,
        room_mode_title,
        room_speed_title,
        room_wager_title,
        room_password_title,
    ];
}
