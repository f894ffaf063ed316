/// <summary>Texts of the social and mail screens that the built-in key table does not carry; each constant equals its key.</summary>
public static class SocialTextKeys
{
    public const string mail_sender_title = "mail_sender_title";
    public const string mail_receive_failed_title = "mail_receive_failed_title";
    /// <summary>
    /// The welcome, compensation, event reward and promotion mails each have a title and a content
    /// key; a new mail of that kind needs both, here and in the array.
    /// </summary>
    public const string mail_welcome_title = "mail_welcome_title";
    public const string mail_welcome_content = "mail_welcome_content";
    public const string mail_compensation_title = "mail_compensation_title";
    public const string mail_compensation_content = "mail_compensation_content";
    public const string mail_event_reward_title = "mail_event_reward_title";
    public const string mail_event_reward_content = "mail_event_reward_content";
    /// <summary>
    /// This value and the next start with an ampersand that the constant's name lacks, so nameof
    /// would give a different string; refer to the constant itself.
    /// </summary>
    public const string mail_rank_third_title = "&mail_rank_third_title";
    public const string mail_event_spring_title = "&mail_event_spring_title";
    public const string mail_promotion_title = "mail_promotion_title";
    public const string mail_promotion_content = "mail_promotion_content";
    public const string search_btn = "search_btn";
    public const string find_friend_empty_title = "find_friend_empty_title";
    public const string no_friend_request_title = "no_friend_request_title";
    /// <summary>
    /// The news numbers start at 2 in this class; there is no constant for a first one here.
    /// </summary>
    public const string news_2_title = "news_2_title";
    public const string news_3_title = "news_3_title";
    public const string news_4_title = "news_4_title";

    /// <summary>
    /// Kept by hand in the order of declaration. A new constant must be added here as well, because
    /// nothing collects the fields automatically.
    /// </summary>
    public static readonly string[] All =
    [
        mail_sender_title,
        mail_receive_failed_title,
        mail_welcome_title,
        mail_welcome_content,
        mail_compensation_title,
        mail_compensation_content,
        mail_event_reward_title,
        mail_event_reward_content,
        mail_rank_third_title,
        mail_event_spring_title,
        mail_promotion_title,
        mail_promotion_content,
        search_btn,
        find_friend_empty_title,
        no_friend_request_title,
        news_2_title,
        news_3_title,
        news_4_title,
    ];
}
