/// <summary>Texts of the hand-log list and the replay viewer that the built-in key table does not carry; each constant equals its key.</summary>
public static class HandLogTextKeys
{
    public const string no_hand_log_title = "no_hand_log_title";
    public const string replay_title = "replay_title";
    public const string replay_chat_title = "replay_chat_title";
    public const string replay_no_chat_title = "replay_no_chat_title";

    public static readonly string[] All = [no_hand_log_title, replay_title, replay_chat_title, replay_no_chat_title];
}
