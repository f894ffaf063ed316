/// <summary>Texts of the profile and settings popups that the built-in key table does not carry; each constant equals its key.</summary>
public static class ProfileTextKeys
{
    /// <summary>
    /// The string, not the constant's name, is what gets looked up, so renaming one without the
    /// other changes nothing on screen until the two drift apart.
    /// </summary>
    public const string edit_profile_btn = "edit_profile_btn";
    public const string add_friend_btn = "add_friend_btn";
    public const string cancel_friend_request_btn = "cancel_friend_request_btn";
    public const string accept_friend_btn = "accept_friend_btn";
    public const string unfriend_btn = "unfriend_btn";
    public const string watch_btn = "watch_btn";
    public const string report_btn = "report_btn";
    public const string staff_btn = "staff_btn";
    /// <summary>
    /// Handed to UIKit.Button as the caption key of the rename button in the avatar chooser.
    /// </summary>
    public const string change_display_name_btn = "change_display_name_btn";
    public const string report_need_reason_title = "report_need_reason_title";
    public const string version_title = "version_title";
    public const string ping_title = "ping_title";

    /// <summary>
    /// Filled by hand, so a constant added above has to be added here too or code that walks this
    /// array will miss it. The readonly keyword fixes the reference only; the elements can still be
    /// overwritten.
    /// </summary>
    public static readonly string[] All =
    [
        edit_profile_btn, add_friend_btn, cancel_friend_request_btn, accept_friend_btn, unfriend_btn, watch_btn, report_btn,
        staff_btn, change_display_name_btn, report_need_reason_title, version_title, ping_title,
    ];
}
