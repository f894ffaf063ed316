/// <summary>Text keys of the localization documents; each constant equals its key.</summary>
public static class LocalizationConstanceId
{
    /// <summary>
    /// A const is copied into the using code at compile time, so a changed value reaches another
    /// assembly only once that assembly is rebuilt. In return a key can stand as a case label in a
    /// switch. To add a key, declare the constant and also list it in All, since nothing here
    /// derives one from the other.
    /// </summary>
    public const string register_popup_title = "register_popup_title";
    public const string register_btn = "register_btn";
    public const string login_popup_title = "login_popup_title";
    public const string login_btn = "login_btn";
    public const string username_placeholder_title = "username_placeholder_title";
    public const string password_placeholder_title = "password_placeholder_title";
    public const string forgot_password_title = "forgot_password_title";
    public const string device_login_btn = "device_login_btn";
    public const string facebook_login_btn = "facebook_login_btn";
    /// <summary>
    /// This short key is also the tail of longer ones, such as checking_language_loading_title and
    /// web_view_loading_title. Rename it as a symbol or a whole word: a plain text replacement
    /// would alter those keys as well.
    /// </summary>
    public const string loading_title = "loading_title";
    public const string checking_language_loading_title = "checking_language_loading_title";
    public const string checking_connection_loading_title = "checking_connection_loading_title";
    public const string agree_btn = "agree_btn";
    /// <summary>
    /// The notification box and the error box have separate titles, so changing this text leaves
    /// message_box_error_popup_title untouched.
    /// </summary>
    public const string message_box_notification_popup_title = "message_box_notification_popup_title";
    public const string message_box_error_popup_title = "message_box_error_popup_title";
    public const string need_networking_connection_title = "need_networking_connection_title";
    public const string connecting_to_server_title = "connecting_to_server_title";
    public const string cant_connect_to_server_title = "cant_connect_to_server_title";
    public const string checking_version_title = "checking_version_title";
    /// <summary>
    /// Keys with update_package belong to one group, apart from update_popup_title, update_btn and
    /// exit_update_btn further down. The two groups have similar names but separate texts, so check
    /// which one a screen uses before editing.
    /// </summary>
    public const string update_package_btn = "update_package_btn";
    public const string cancel_update_package_btn = "cancel_update_package_btn";
    public const string update_package_popup_title = "update_package_popup_title";
    public const string update_package_title = "update_package_title";
    public const string downloading_package_title = "downloading_package_title";
    public const string unzipping_package_title = "unzipping_package_title";
    public const string updating_resource_title = "updating_resource_title";
    public const string update_process_done_title = "update_process_done_title";
    public const string login_process_title = "login_process_title";
    /// <summary>
    /// The limits for this input are MIN_LENGTH_USERNAME and MAX_LENGTH_USERNAME, 6 and 32. If a
    /// translation writes the numbers out, it has to be edited together with those constants,
    /// because the key itself carries no number.
    /// </summary>
    public const string username_character_require_title = "username_character_require_title";
    /// <summary>
    /// Goes with MIN_LENGTH_PASSWORD and MAX_LENGTH_PASSWORD, 6 and 32. The form for changing a
    /// password has its own key, new_password_character_require_title, so a changed limit can touch
    /// two texts in each language.
    /// </summary>
    public const string password_character_require_title = "password_character_require_title";
    /// <summary>
    /// The general login failure. Facebook has two keys of its own,
    /// facebook_cancel_login_failed_title for a cancelled login and facebook_login_failed_title for
    /// a failed one, so the three cases can be worded differently.
    /// </summary>
    public const string login_failed_title = "login_failed_title";
    public const string facebook_cancel_login_failed_title = "facebook_cancel_login_failed_title";
    public const string user_inroom_failed_title = "user_inroom_failed_title";
    /// <summary>
    /// The room failures are split by cause: no such room, wrong password, full room, and too few
    /// coins. Keeping a key per cause lets the player see which one applies.
    /// </summary>
    public const string room_not_exist_failed_title = "room_not_exist_failed_title";
    public const string room_password_not_correct_failed_title = "room_password_not_correct_failed_title";
    public const string room_full_failed_title = "room_full_failed_title";
    public const string error_title = "error_title";
    /// <summary>
    /// The spelling enought is part of the key and recurs in the gem, coin and xgem variants below.
    /// Key and document entry have to agree letter for letter, so a respelling on one side alone
    /// would leave the text unfound.
    /// </summary>
    public const string user_not_enought_coin_to_join_room_failed_title = "user_not_enought_coin_to_join_room_failed_title";
    /// <summary>
    /// Spelled exits in the key, while username_exist_failed_title beside it uses exist. They also
    /// mean opposite things: this one reports an unknown user, the other a name that is already
    /// taken.
    /// </summary>
    public const string user_does_not_exits_failed_title = "user_does_not_exits_failed_title";
    public const string username_exist_failed_title = "username_exist_failed_title";
    public const string facebook_login_failed_title = "facebook_login_failed_title";
    public const string user_had_banned_failed_title = "user_had_banned_failed_title";
    public const string about_popup_title = "about_popup_title";
    public const string about_content_title = "about_content_title";
    public const string daily_quest_title = "daily_quest_title";
    public const string achievement_title = "achievement_title";
    /// <summary>
    /// The quest keys come in pairs, a name and the same name with Des added, numbered 0 to 5. Code
    /// that builds a key has to keep the capitals: "DailyQuest" + 5 + "Des" gives DailyQuest5Des,
    /// while 6 leads to a key that is not declared here.
    /// </summary>
    public const string DailyQuest0 = "DailyQuest0";
    public const string DailyQuest0Des = "DailyQuest0Des";
    public const string DailyQuest1 = "DailyQuest1";
    public const string DailyQuest1Des = "DailyQuest1Des";
    public const string DailyQuest2 = "DailyQuest2";
    public const string DailyQuest2Des = "DailyQuest2Des";
    public const string DailyQuest3 = "DailyQuest3";
    public const string DailyQuest3Des = "DailyQuest3Des";
    public const string DailyQuest4 = "DailyQuest4";
    public const string DailyQuest4Des = "DailyQuest4Des";
    public const string DailyQuest5 = "DailyQuest5";
    public const string DailyQuest5Des = "DailyQuest5Des";
    /// <summary>
    /// The three texts follow the state of a reward: receive_btn to collect it, resolve_btn as the
    /// other button caption, and has_receive_title once it has been collected.
    /// </summary>
    public const string receive_btn = "receive_btn";
    public const string resolve_btn = "resolve_btn";
    public const string has_receive_title = "has_receive_title";
    /// <summary>
    /// Pairs as with the quests, but numbered 0 to 4 only. A loop shared by both families needs its
    /// own upper bound for each, since DailyQuest5 exists and Achievement5 does not.
    /// </summary>
    public const string Achievement0 = "Achievement0";
    public const string Achievement0Des = "Achievement0Des";
    public const string Achievement1 = "Achievement1";
    public const string Achievement1Des = "Achievement1Des";
    public const string Achievement2 = "Achievement2";
    public const string Achievement2Des = "Achievement2Des";
    public const string Achievement3 = "Achievement3";
    public const string Achievement3Des = "Achievement3Des";
    public const string Achievement4 = "Achievement4";
    public const string Achievement4Des = "Achievement4Des";
    public const string user_had_received_failed_title = "user_had_received_failed_title";
    /// <summary>
    /// The letters faield are part of the key. Use the constant instead of typing the string, so
    /// that the compiler catches a slip that a literal would hide until the lookup.
    /// </summary>
    public const string user_not_done_yet_faield_title = "user_not_done_yet_faield_title";
    public const string change_avatar_popup_title = "change_avatar_popup_title";
    public const string avatar_btn = "avatar_btn";
    public const string frame_btn = "frame_btn";
    /// <summary>
    /// Three captions for one item: equiped_btn while it is worn, not_owned_btn when the player
    /// lacks it, and equip_btn when it is owned but not worn. The first is spelled with one p,
    /// which matters wherever the key is typed by hand.
    /// </summary>
    public const string equiped_btn = "equiped_btn";
    public const string not_owned_btn = "not_owned_btn";
    public const string equip_btn = "equip_btn";
    public const string id_invalid_title = "id_invalid_title";
    public const string change_display_name_popup_title = "change_display_name_popup_title";
    public const string display_name_placeholder_title = "display_name_placeholder_title";
    public const string change_display_name_note_title = "change_display_name_note_title";
    /// <summary>
    /// The limits are MIN_LENGTH_DISPLAY_NAME and MAX_LENGTH_DISPLAY_NAME, 5 and 24. A name can
    /// pass them and still be refused for its characters, which is why
    /// display_name_special_character_failed_title is a separate text.
    /// </summary>
    public const string display_name_character_require_title = "display_name_character_require_title";
    public const string display_name_special_character_failed_title = "display_name_special_character_failed_title";
    /// <summary>
    /// One of three shortage messages told apart by currency: gem here, coin in
    /// user_not_enought_coin_failed_title and xgem in user_not_enought_xgem_failed_title. Choose by
    /// the currency being paid, not by the item being bought.
    /// </summary>
    public const string user_not_enought_gem_failed_title = "user_not_enought_gem_failed_title";
    public const string change_display_name_success_title = "change_display_name_success_title";
    public const string change_password_popup_title = "change_password_popup_title";
    public const string old_password_placeholder_title = "old_password_placeholder_title";
    public const string new_password_placeholder_title = "new_password_placeholder_title";
    /// <summary>
    /// A second key with nearly the same name, repeat_password_placeholder_title, stands near the
    /// end of the constants. They are two entries with two texts, so editing one does not change
    /// the other.
    /// </summary>
    public const string re_password_placeholder_title = "re_password_placeholder_title";
    public const string confirm_btn = "confirm_btn";
    public const string old_password_not_correct_failed_title = "old_password_not_correct_failed_title";
    public const string new_password_character_require_title = "new_password_character_require_title";
    /// <summary>
    /// Two different comparisons lie behind this key and the next: here the repeated password
    /// differs from the new one, there the new password equals the old one. Swapping them would
    /// tell the player the reverse of what happened.
    /// </summary>
    public const string confirm_password_not_correct_failed_title = "confirm_password_not_correct_failed_title";
    public const string new_password_like_old_password_failed_title = "new_password_like_old_password_failed_title";
    public const string change_password_success_title = "change_password_success_title";
    public const string choose_language_popup_title = "choose_language_popup_title";
    public const string choose_btn = "choose_btn";
    public const string confirm_email_popup_title = "confirm_email_popup_title";
    public const string email_placeholder_title = "email_placeholder_title";
    public const string pin_code_placeholder_title = "pin_code_placeholder_title";
    public const string resend_pin_code_btn = "resend_pin_code_btn";
    public const string email_invalid_failed_title = "email_invalid_failed_title";
    public const string your_account_had_verified_email_failed_title = "your_account_had_verified_email_failed_title";
    public const string email_had_used_failed_title = "email_had_used_failed_title";
    /// <summary>
    /// Reports a mail that was sent, although it stands among the failure keys.
    /// password_change_and_send_to_email_title is likewise a notice, so the neighbours of a key do
    /// not tell its kind; the part failed in a name does.
    /// </summary>
    public const string email_had_send_title = "email_had_send_title";
    public const string password_change_and_send_to_email_title = "password_change_and_send_to_email_title";
    public const string you_cant_change_email_to_enter_pin_code_failed_title = "you_cant_change_email_to_enter_pin_code_failed_title";
    /// <summary>
    /// Goes with MIN_PIN_CODE_LENGTH and MAX_PIN_CODE_LENGTH, 6 and 8. A code of fitting length can
    /// still be too old or wrong, and those cases have pin_code_expire_failed_title and
    /// pin_code_not_correct_failed_title.
    /// </summary>
    public const string pin_code_character_require_title = "pin_code_character_require_title";
    public const string pin_code_expire_failed_title = "pin_code_expire_failed_title";
    public const string pin_code_not_correct_failed_title = "pin_code_not_correct_failed_title";
    public const string confirm_email_success_title = "confirm_email_success_title";
    public const string create_room_popup_title = "create_room_popup_title";
    /// <summary>
    /// The speed texts exist twice: with mode in the name here, and as speed_fast_title and
    /// speed_slow_title further down. A change of wording meant for both places has to be made in
    /// both pairs.
    /// </summary>
    public const string speed_mode_fast_title = "speed_mode_fast_title";
    public const string speed_mode_slow_title = "speed_mode_slow_title";
    public const string private_room_password_placeholder_title = "private_room_password_placeholder_title";
    public const string room_wager_placeholder_title = "room_wager_placeholder_title";
    public const string room_wager_invalid_title = "room_wager_invalid_title";
    public const string mode_classic_title = "mode_classic_title";
    public const string mode_hide_title = "mode_hide_title";
    public const string user_not_enought_coin_failed_title = "user_not_enought_coin_failed_title";
    public const string enter_display_name_popup_title = "enter_display_name_popup_title";
    /// <summary>
    /// Written gift_code here and in the next three keys, but giftcode in giftcode_btn and
    /// giftcode_gift_title. A search for one spelling misses the other half of the group.
    /// </summary>
    public const string enter_gift_code_popup_title = "enter_gift_code_popup_title";
    public const string gift_code_placeholder_title = "gift_code_placeholder_title";
    public const string gift_code_does_not_exist_failed_title = "gift_code_does_not_exist_failed_title";
    /// <summary>
    /// The limits are MIN_LENGTH_GIFTCODE and MAX_LENGTH_GIFTCODE, 6 and 20. It speaks only of
    /// length; a code of valid length that is unknown has gift_code_does_not_exist_failed_title.
    /// </summary>
    public const string gift_code_character_require_title = "gift_code_character_require_title";
    public const string enter_room_password_popup_title = "enter_room_password_popup_title";
    /// <summary>
    /// The input for entering a room's password. The form that creates a room uses
    /// private_room_password_placeholder_title instead, so the hint can differ between setting a
    /// password and typing one.
    /// </summary>
    public const string room_password_placeholder_title = "room_password_placeholder_title";
    public const string enter_room_password_name_note_title = "enter_room_password_name_note_title";
    public const string feedback_popup_title = "feedback_popup_title";
    public const string send_btn = "send_btn";
    public const string content_feedback_placeholder_title = "content_feedback_placeholder_title";
    public const string send_feedback_success_title = "send_feedback_success_title";
    /// <summary>
    /// Goes with MIN_LENGTH_CONTENT_FEEDBACK and MAX_LENGTH_CONTENT_FEEDBACK, 10 and 500, the
    /// widest range in Constance. A translation that states the numbers has to follow those
    /// constants.
    /// </summary>
    public const string feedback_character_require_title = "feedback_character_require_title";
    public const string report_bug_title = "report_bug_title";
    public const string feedback_title = "feedback_title";
    public const string forgot_password_popup_title = "forgot_password_popup_title";
    /// <summary>
    /// Not the same entry as invite_player_popup_title's short neighbour invite_popup_title. Both
    /// are popup titles about inviting, so check the constant at the place of use before changing
    /// either text.
    /// </summary>
    public const string invite_player_popup_title = "invite_player_popup_title";
    public const string invite_popup_title = "invite_popup_title";
    public const string join_btn = "join_btn";
    public const string cancel_btn = "cancel_btn";
    public const string select_all_btn = "select_all_btn";
    /// <summary>
    /// Receiving and deleting have separate captions for the selected entries, beside
    /// select_all_btn, which makes the selection. Mixing up the two would put a harmless label on a
    /// button that deletes.
    /// </summary>
    public const string receive_select_btn = "receive_select_btn";
    public const string delete_select_btn = "delete_select_btn";
    public const string mail_empty_title = "mail_empty_title";
    /// <summary>
    /// The constant is the key of a format, not a format. Look up the text first: given the
    /// constant itself, a date formatter would read letters of the key, such as d and m, as date
    /// parts.
    /// </summary>
    public const string date_time_hour_minute_format = "date_time_hour_minute_format";
    public const string back_btn = "back_btn";
    public const string player_info_popup_title = "player_info_popup_title";
    /// <summary>
    /// The player_info prefix sets these labels apart from similar words elsewhere. For example,
    /// player_info_win_title is separate from win_txt, so a shorter label here does not shorten the
    /// other text.
    /// </summary>
    public const string player_info_trophies_title = "player_info_trophies_title";
    public const string player_info_rank_title = "player_info_rank_title";
    public const string player_info_win_title = "player_info_win_title";
    public const string player_info_lose_title = "player_info_lose_title";
    public const string player_info_draw_title = "player_info_draw_title";
    public const string not_available_title = "not_available_title";
    public const string logout_confirm_title = "logout_confirm_title";
    public const string cant_logout_when_inroom_failed_title = "cant_logout_when_inroom_failed_title";
    /// <summary>
    /// Ends in the same words as logout_confirm_title, while other questions begin with confirm,
    /// such as confirm_exit_game_title. A search for keys that start with confirm therefore does
    /// not find all the questions.
    /// </summary>
    public const string unfriend_confirm_title = "unfriend_confirm_title";
    public const string speed_fast_title = "speed_fast_title";
    public const string speed_slow_title = "speed_slow_title";
    public const string top_coin_title = "top_coin_title";
    public const string top_trophies_title = "top_trophies_title";
    /// <summary>
    /// Three daily and overall rankings are easy to confuse: top_trophies_title has no period in
    /// its name, this one is daily, and result_daily_trophies_title is for the outcome of the daily
    /// one.
    /// </summary>
    public const string top_daily_trophies_title = "top_daily_trophies_title";
    public const string result_daily_trophies_title = "result_daily_trophies_title";
    /// <summary>
    /// The first key is the statement of agreement, the second the reminder for a player who has
    /// not agreed. Both depend on the terms, whose own title and link are term_policy_popup_title
    /// and term_policy_content_link.
    /// </summary>
    public const string agree_term_policy_title = "agree_term_policy_title";
    public const string you_must_read_agree_term_policy_title = "you_must_read_agree_term_policy_title";
    public const string register_process_title = "register_process_title";
    public const string register_success_title = "register_success_title";
    public const string setting_popup_title = "setting_popup_title";
    public const string notification_title = "notification_title";
    public const string vibrate_title = "vibrate_title";
    public const string sound_title = "sound_title";
    public const string music_title = "music_title";
    /// <summary>
    /// A state and an action: verified_email_title tells that the address is confirmed,
    /// verify_email_btn invites the player to do it. connected_fb_title and connect_fb_btn below
    /// form the same kind of pair.
    /// </summary>
    public const string verified_email_title = "verified_email_title";
    public const string verify_email_btn = "verify_email_btn";
    public const string language_btn = "language_btn";
    public const string change_password_btn = "change_password_btn";
    public const string connected_fb_title = "connected_fb_title";
    public const string connect_fb_btn = "connect_fb_btn";
    public const string support_btn = "support_btn";
    /// <summary>
    /// The terms need three keys: this caption, term_policy_popup_title for the window and
    /// term_policy_content_link for the link. Changing the wording of one leaves the other two as
    /// they are.
    /// </summary>
    public const string term_policy_btn = "term_policy_btn";
    public const string giftcode_btn = "giftcode_btn";
    public const string logout_btn = "logout_btn";
    public const string get_hand_log_btn = "get_hand_log_btn";
    public const string about_btn = "about_btn";
    /// <summary>
    /// The on and off texts carry no setting in their names, so a translation has to read well
    /// beside different labels, for example vibration, sound and music.
    /// </summary>
    public const string switch_on_title = "switch_on_title";
    public const string switch_off_title = "switch_off_title";
    public const string chest_tab_btn = "chest_tab_btn";
    public const string coin_tab_btn = "coin_tab_btn";
    public const string gem_tab_btn = "gem_tab_btn";
    public const string ads_btn = "ads_btn";
    public const string best_buy_title = "best_buy_title";
    /// <summary>
    /// The advertisement failures are kept apart by cause: none available, one not watched to the
    /// end, and the limit for today reached. Only the last one makes trying again on the same day
    /// pointless.
    /// </summary>
    public const string ads_nofill_title = "ads_nofill_title";
    public const string ads_need_done_title = "ads_need_done_title";
    public const string ads_today_limit_title = "ads_today_limit_title";
    public const string cant_receive_now_title = "cant_receive_now_title";
    public const string user_not_enought_xgem_failed_title = "user_not_enought_xgem_failed_title";
    /// <summary>
    /// The window title is shared by name, while the question has a key for each kind of pack: gem,
    /// coin and chest. A new kind of pack would need its own question but could keep this title.
    /// </summary>
    public const string confirm_buy_pack_popup_title = "confirm_buy_pack_popup_title";
    public const string confirm_buy_gem_pack_title = "confirm_buy_gem_pack_title";
    public const string confirm_buy_coin_pack_title = "confirm_buy_coin_pack_title";
    public const string confirm_buy_chest_pack_title = "confirm_buy_chest_pack_title";
    /// <summary>
    /// Chest names are numbered 0 to 4 and start with a small letter, unlike DailyQuest0 or Rank0.
    /// C# compares strings by case, so "ChestPackItem0" is not equal to this key.
    /// </summary>
    public const string chestPackItem0 = "chestPackItem0";
    public const string chestPackItem1 = "chestPackItem1";
    public const string chestPackItem2 = "chestPackItem2";
    public const string chestPackItem3 = "chestPackItem3";
    public const string chestPackItem4 = "chestPackItem4";
    /// <summary>
    /// One more entry than the chests: the numbers run from 0 to 5. Code that loops over the packs
    /// should not borrow the bound of another kind.
    /// </summary>
    public const string coinPackItem0 = "coinPackItem0";
    public const string coinPackItem1 = "coinPackItem1";
    public const string coinPackItem2 = "coinPackItem2";
    public const string coinPackItem3 = "coinPackItem3";
    public const string coinPackItem4 = "coinPackItem4";
    public const string coinPackItem5 = "coinPackItem5";
    /// <summary>
    /// The longest of the three pack families, 0 to 7. With the chest bound of 4, the names of
    /// packs 5, 6 and 7 would be skipped.
    /// </summary>
    public const string gemPackItem0 = "gemPackItem0";
    public const string gemPackItem1 = "gemPackItem1";
    public const string gemPackItem2 = "gemPackItem2";
    public const string gemPackItem3 = "gemPackItem3";
    public const string gemPackItem4 = "gemPackItem4";
    public const string gemPackItem5 = "gemPackItem5";
    public const string gemPackItem6 = "gemPackItem6";
    public const string gemPackItem7 = "gemPackItem7";
    /// <summary>
    /// Marks a pack's first purchase, while popular_buy_title and best_buy_title are its other
    /// marks. GemPackItem carries IsPopular, IsBestSell and FTBGemReceive, whereas the coin and
    /// chest rows have no first-purchase amount.
    /// </summary>
    public const string first_time_buy_title = "first_time_buy_title";
    public const string popular_buy_title = "popular_buy_title";
    public const string chest_description_title = "chest_description_title";
    public const string coin_description_title = "coin_description_title";
    public const string gem_description_title = "gem_description_title";
    public const string message_tab_btn = "message_tab_btn";
    /// <summary>
    /// The tab for friends, not for finding them: that one is find_friend_tab_btn. The names differ
    /// by one leading word, and a search for friend_tab_btn also hits find_friend_tab_btn and
    /// invite_friend_tab_btn.
    /// </summary>
    public const string friend_tab_btn = "friend_tab_btn";
    public const string world_chat_tab_btn = "world_chat_tab_btn";
    public const string news_tab_btn = "news_tab_btn";
    public const string find_friend_placeholder_title = "find_friend_placeholder_title";
    public const string find_friend_character_require_title = "find_friend_character_require_title";
    public const string last_online_title = "last_online_title";
    public const string find_friend_tab_btn = "find_friend_tab_btn";
    public const string request_friend_btn = "request_friend_btn";
    /// <summary>
    /// Two kinds of empty list: no friends at all, or friends of whom nobody is online. Testing
    /// only the online list cannot tell them apart, so the total has to be checked first.
    /// </summary>
    public const string no_friend_title = "no_friend_title";
    public const string no_friend_online_title = "no_friend_online_title";
    /// <summary>
    /// A placeholder whose key ends in _btn, where the other placeholder keys end in _title. The
    /// ending is thus no proof of how a text is used, and code should not pick a style from it.
    /// </summary>
    public const string message_placeholder_btn = "message_placeholder_btn";
    public const string inroom_tab_btn = "inroom_tab_btn";
    /// <summary>
    /// The number sits inside the key, so a key is built as "quick_chat_" + i + "_title" with i
    /// from 0 to 8. For i = 8 this gives quick_chat_8_title, the last of nine; appending the number
    /// at the end, as with Rank0, would not match.
    /// </summary>
    public const string quick_chat_0_title = "quick_chat_0_title";
    public const string quick_chat_1_title = "quick_chat_1_title";
    public const string quick_chat_2_title = "quick_chat_2_title";
    public const string quick_chat_3_title = "quick_chat_3_title";
    public const string quick_chat_4_title = "quick_chat_4_title";
    public const string quick_chat_5_title = "quick_chat_5_title";
    public const string quick_chat_6_title = "quick_chat_6_title";
    public const string quick_chat_7_title = "quick_chat_7_title";
    public const string quick_chat_8_title = "quick_chat_8_title";
    /// <summary>
    /// Chat has two pairs of limits in Constance, one for rooms and one for other messages, both 2
    /// to 64, but a single text. If the pairs ever differ, a text that states the numbers would fit
    /// only one of them.
    /// </summary>
    public const string message_character_require_title = "message_character_require_title";
    public const string spin_popup_title = "spin_popup_title";
    public const string spin_btn = "spin_btn";
    public const string support_popup_title = "support_popup_title";
    public const string feedback_btn = "feedback_btn";
    public const string fanpage_btn = "fanpage_btn";
    public const string fb_group_btn = "fb_group_btn";
    public const string term_policy_popup_title = "term_policy_popup_title";
    public const string guide_popup_title = "guide_popup_title";
    /// <summary>
    /// Has no package in its name, unlike update_package_popup_title. update_btn and
    /// exit_update_btn belong to it, as update_package_btn and cancel_update_package_btn belong to
    /// the other one.
    /// </summary>
    public const string update_popup_title = "update_popup_title";
    public const string update_btn = "update_btn";
    public const string exit_update_btn = "exit_update_btn";
    public const string weekly_checkin_popup_title = "weekly_checkin_popup_title";
    public const string cant_checkin_now_failed_title = "cant_checkin_now_failed_title";
    /// <summary>
    /// Seven days, numbered 0 to 6. A source that counts days from 1 has to subtract 1: day 7 is
    /// day_6_title, and day_7_title is not declared.
    /// </summary>
    public const string day_0_title = "day_0_title";
    public const string day_1_title = "day_1_title";
    public const string day_2_title = "day_2_title";
    public const string day_3_title = "day_3_title";
    public const string day_4_title = "day_4_title";
    public const string day_5_title = "day_5_title";
    public const string day_6_title = "day_6_title";
    public const string achievement_tab_btn = "achievement_tab_btn";
    /// <summary>
    /// The tab caption, while play_now_btn below is the button. The same split holds for
    /// weekly_checkin_popup_title and weekly_checkin_btn, where the ending separates a window from
    /// the control that belongs to it.
    /// </summary>
    public const string play_now_tab_btn = "play_now_tab_btn";
    public const string ending_chess_tab_btn = "ending_chess_tab_btn";
    public const string shop_tab_btn = "shop_tab_btn";
    public const string weekly_checkin_btn = "weekly_checkin_btn";
    public const string event_btn = "event_btn";
    public const string setting_btn = "setting_btn";
    public const string mail_btn = "mail_btn";
    /// <summary>
    /// Similar to player_ready_title below, but a separate entry. Changing one of the two does not
    /// carry over to the other.
    /// </summary>
    public const string ready_title = "ready_title";
    public const string mode_tab_title = "mode_tab_title";
    public const string wager_tab_title = "wager_tab_title";
    public const string player_count_tab_title = "player_count_tab_title";
    public const string create_room_btn = "create_room_btn";
    public const string play_now_btn = "play_now_btn";
    public const string leave_room_btn = "leave_room_btn";
    /// <summary>
    /// Offering a draw involves several texts: this button, confirm_want_draw_title for the
    /// question to the player, want_draw_title, and deny_draw_title for a refusal. Giving up has
    /// only want_lost_btn and confirm_want_lost_title, as it needs no answer from the opponent.
    /// </summary>
    public const string want_draw_btn = "want_draw_btn";
    public const string want_lost_btn = "want_lost_btn";
    /// <summary>
    /// Leaving is registered and can be taken back, which is why there are two success texts. They
    /// differ only by un at the start, and mixing them up would report the opposite state.
    /// </summary>
    public const string register_leave_room_success_title = "register_leave_room_success_title";
    public const string unregister_leave_room_success_title = "unregister_leave_room_success_title";
    public const string you_must_waiting_for_your_turn_failed_title = "you_must_waiting_for_your_turn_failed_title";
    public const string confirm_want_lost_title = "confirm_want_lost_title";
    public const string confirm_want_draw_title = "confirm_want_draw_title";
    public const string player_ready_title = "player_ready_title";
    public const string chieu_tuong_title = "chieu_tuong_title";
    public const string chieu_het_title = "chieu_het_title";
    public const string show_avatar_failed_title = "show_avatar_failed_title";
    public const string other_player_login_title = "other_player_login_title";
    public const string receipt_invalid_failed_title = "receipt_invalid_failed_title";
    public const string purchase_failed_title = "purchase_failed_title";
    public const string mail_box_popup_title = "mail_box_popup_title";
    /// <summary>
    /// Numbered 0 and 1, with the number in the middle of the key as in the quick chat family. A
    /// further news entry needs a constant and an entry in All, as well as a text in the documents.
    /// </summary>
    public const string news_0_title = "news_0_title";
    public const string news_1_title = "news_1_title";
    /// <summary>
    /// Eleven ranks, 0 to 10, with no leading zero. Sorting the keys as text would put Rank10
    /// between Rank1 and Rank2, so take the order from the number or from All, not from a string
    /// sort.
    /// </summary>
    public const string Rank0 = "Rank0";
    public const string Rank1 = "Rank1";
    public const string Rank2 = "Rank2";
    public const string Rank3 = "Rank3";
    public const string Rank4 = "Rank4";
    public const string Rank5 = "Rank5";
    public const string Rank6 = "Rank6";
    public const string Rank7 = "Rank7";
    public const string Rank8 = "Rank8";
    public const string Rank9 = "Rank9";
    public const string Rank10 = "Rank10";
    public const string confirm_exit_game_title = "confirm_exit_game_title";
    /// <summary>
    /// The constant names the entry that holds the link; it is not an address. It has to go through
    /// the localization lookup first, which also lets each language point to its own page. The same
    /// goes for guide_content_link.
    /// </summary>
    public const string term_policy_content_link = "term_policy_content_link";
    public const string guide_content_link = "guide_content_link";
    public const string deny_draw_title = "deny_draw_title";
    public const string want_draw_title = "want_draw_title";
    public const string deny_btn = "deny_btn";
    /// <summary>
    /// The only captcha limit in Constance is MAX_LENGTH_CAPTCHA, 6, with no minimum. An entry that
    /// is too short therefore has no message of its own among these keys, only this one for a wrong
    /// captcha.
    /// </summary>
    public const string captcha_not_correct_title = "captcha_not_correct_title";
    /// <summary>
    /// Spelled un_connect with an underscore, while the connecting side is connect_fb_btn and
    /// connected_fb_title. Neither the verb nor the short form fb is shared, so a search has to
    /// cover both facebook and fb.
    /// </summary>
    public const string un_connect_facebook_popup_title = "un_connect_facebook_popup_title";
    public const string un_connect_facebook_note = "un_connect_facebook_note";
    public const string captcha_title = "captcha_title";
    public const string captcha_placeholder_title = "captcha_placeholder_title";
    public const string giftcode_gift_title = "giftcode_gift_title";
    /// <summary>
    /// Tells the player that it is too early to offer a draw; the next key says the same about
    /// giving up. They are two entries, so the two waiting rules can be explained separately.
    /// </summary>
    public const string soon_to_draw_failed_title = "soon_to_draw_failed_title";
    public const string soon_to_lost_failed_title = "soon_to_lost_failed_title";
    /// <summary>
    /// Nearly the same name as cant_fight_3_times further down: singular with _failed_title here,
    /// plural with no ending there. The 3 is part of the key, so changing the rule's number would
    /// leave the name as it is and alter only the text.
    /// </summary>
    public const string cant_fight_3_time_failed_title = "cant_fight_3_time_failed_title";
    public const string looker_join_player_btn = "looker_join_player_btn";
    public const string your_turn_title = "your_turn_title";
    public const string no_turn_title = "no_turn_title";
    public const string confirm_title = "confirm_title";
    public const string apple_login_btn = "apple_login_btn";
    /// <summary>
    /// The free coin texts exist once without and once with daily in front. Only the daily set has
    /// a button caption, daily_get_free_coin_btn.
    /// </summary>
    public const string get_free_coin_popup_title = "get_free_coin_popup_title";
    public const string get_free_coin_title = "get_free_coin_title";
    public const string daily_get_free_coin_popup_title = "daily_get_free_coin_popup_title";
    public const string daily_get_free_coin_title = "daily_get_free_coin_title";
    public const string daily_get_free_coin_btn = "daily_get_free_coin_btn";
    public const string treasure_box_detail_popup_title = "treasure_box_detail_popup_title";
    public const string treasure_box_detail_content = "treasure_box_detail_content";
    public const string treasure_box_detail_btn = "treasure_box_detail_btn";
    public const string good_match_btn = "good_match_btn";
    public const string cant_fight_3_times = "cant_fight_3_times";
    public const string cant_check_10_times = "cant_check_10_times";
    public const string event_popup_title = "event_popup_title";
    /// <summary>
    /// The only numbered event, with a title and a caption that share the number. Here the number
    /// stands before btn_title, so both keys follow "event_" + 0, with "_title" or "_btn_title"
    /// after it.
    /// </summary>
    public const string event_0_title = "event_0_title";
    public const string event_0_btn_title = "event_0_btn_title";
    public const string dont_show_again_title = "dont_show_again_title";
    /// <summary>
    /// These three results end in _txt, not _title. The ending is part of the key, so a name put
    /// together from the more common ending would not match.
    /// </summary>
    public const string win_txt = "win_txt";
    public const string draw_txt = "draw_txt";
    public const string lose_txt = "lose_txt";
    public const string match_id_not_found_txt = "match_id_not_found_txt";
    /// <summary>
    /// Three ways to find someone to invite, each with a tab. invite_friend_tab_btn is separate
    /// from friend_tab_btn, so the caption in the invitation window can be changed alone.
    /// </summary>
    public const string invite_lobby_tab_btn = "invite_lobby_tab_btn";
    public const string invite_find_name_tab_btn = "invite_find_name_tab_btn";
    public const string invite_friend_tab_btn = "invite_friend_tab_btn";
    public const string description_timing_room_txt = "description_timing_room_txt";
    public const string report_user_txt = "report_user_txt";
    /// <summary>
    /// Fixed reasons numbered 0 to 2, followed by other_report_field for a reason outside the list.
    /// A fourth fixed reason would be report_3_txt, which needs its own constant and its own entry
    /// in All.
    /// </summary>
    public const string report_0_txt = "report_0_txt";
    public const string report_1_txt = "report_1_txt";
    public const string report_2_txt = "report_2_txt";
    public const string other_report_field = "other_report_field";
    public const string report_success_title = "report_success_title";
    public const string looker_popup_title = "looker_popup_title";
    public const string no_looker_title = "no_looker_title";
    public const string rank_up_title = "rank_up_title";
    public const string rank_up_congratulation_rank_title = "rank_up_congratulation_rank_title";

    /// <summary>Every key of the table, in table order.</summary>
    public const string game_title = "game_title";
    /// <summary>
    /// The subtitle is an entry of its own, not a part of game_title, so a language can word or
    /// shorten either one without touching the other.
    /// </summary>
    public const string game_subtitle_title = "game_subtitle_title";
    public const string or_title = "or_title";
    public const string download_package_failed_title = "download_package_failed_title";
    public const string social_login_sheet_title = "social_login_sheet_title";
    public const string social_login_sheet_note = "social_login_sheet_note";
    public const string web_view_loading_title = "web_view_loading_title";
    public const string web_view_error_title = "web_view_error_title";
    /// <summary>
    /// Notes are kept apart from titles and placeholders. For this form the key is
    /// enter_display_name_note_title, while change_display_name_note_title belongs to changing a
    /// name later, so the two occasions can carry different advice.
    /// </summary>
    public const string enter_display_name_note_title = "enter_display_name_note_title";
    public const string forgot_password_note_title = "forgot_password_note_title";
    public const string confirm_email_note_title = "confirm_email_note_title";
    public const string register_note_title = "register_note_title";
    public const string choose_language_note_title = "choose_language_note_title";

    /// <summary>
    /// Close to re_password_placeholder_title, which stands with the keys for changing a password.
    /// Both are listed in All, and both need a text in every language.
    /// </summary>
    public const string repeat_password_placeholder_title = "repeat_password_placeholder_title";
    public const string quit_game_btn = "quit_game_btn";

    /// <summary>
    /// Lists the keys in the order of their declarations above, so code can walk through them, for
    /// example to check a language for gaps. Entries refer to the constants, so a renamed constant
    /// breaks the build, but one left out of the list goes unnoticed. The array is built once and
    /// shared; readonly protects only the reference, so a caller that wants to sort or change it
    /// should work on a copy.
    /// </summary>
    public static readonly string[] All =
    [
        register_popup_title,
        register_btn,
        login_popup_title,
        login_btn,
        username_placeholder_title,
        password_placeholder_title,
        forgot_password_title,
        device_login_btn,
        facebook_login_btn,
        loading_title,
        checking_language_loading_title,
        checking_connection_loading_title,
        agree_btn,
        message_box_notification_popup_title,
        message_box_error_popup_title,
        need_networking_connection_title,
        connecting_to_server_title,
        cant_connect_to_server_title,
        checking_version_title,
        update_package_btn,
        cancel_update_package_btn,
        update_package_popup_title,
        update_package_title,
        downloading_package_title,
        unzipping_package_title,
        updating_resource_title,
        update_process_done_title,
        login_process_title,
        username_character_require_title,
        password_character_require_title,
        login_failed_title,
        facebook_cancel_login_failed_title,
        user_inroom_failed_title,
        room_not_exist_failed_title,
        room_password_not_correct_failed_title,
        room_full_failed_title,
        error_title,
        user_not_enought_coin_to_join_room_failed_title,
        user_does_not_exits_failed_title,
        username_exist_failed_title,
        facebook_login_failed_title,
        user_had_banned_failed_title,
        about_popup_title,
        about_content_title,
        daily_quest_title,
        achievement_title,
        DailyQuest0,
        DailyQuest0Des,
        DailyQuest1,
        DailyQuest1Des,
        DailyQuest2,
        DailyQuest2Des,
        DailyQuest3,
        DailyQuest3Des,
        DailyQuest4,
        DailyQuest4Des,
        DailyQuest5,
        DailyQuest5Des,
        receive_btn,
        resolve_btn,
        has_receive_title,
        Achievement0,
        Achievement0Des,
        Achievement1,
        Achievement1Des,
        Achievement2,
        Achievement2Des,
        Achievement3,
        Achievement3Des,
        Achievement4,
        Achievement4Des,
        user_had_received_failed_title,
        user_not_done_yet_faield_title,
        change_avatar_popup_title,
        avatar_btn,
        frame_btn,
        equiped_btn,
        not_owned_btn,
        equip_btn,
        id_invalid_title,
        change_display_name_popup_title,
        display_name_placeholder_title,
        change_display_name_note_title,
        display_name_character_require_title,
        display_name_special_character_failed_title,
        user_not_enought_gem_failed_title,
        change_display_name_success_title,
        change_password_popup_title,
        old_password_placeholder_title,
        new_password_placeholder_title,
        re_password_placeholder_title,
        confirm_btn,
        old_password_not_correct_failed_title,
        new_password_character_require_title,
        confirm_password_not_correct_failed_title,
        new_password_like_old_password_failed_title,
        change_password_success_title,
        choose_language_popup_title,
        choose_btn,
        confirm_email_popup_title,
        email_placeholder_title,
        pin_code_placeholder_title,
        resend_pin_code_btn,
        email_invalid_failed_title,
        your_account_had_verified_email_failed_title,
        email_had_used_failed_title,
        email_had_send_title,
        password_change_and_send_to_email_title,
        you_cant_change_email_to_enter_pin_code_failed_title,
        pin_code_character_require_title,
        pin_code_expire_failed_title,
        pin_code_not_correct_failed_title,
        confirm_email_success_title,
        create_room_popup_title,
        speed_mode_fast_title,
        speed_mode_slow_title,
        private_room_password_placeholder_title,
        room_wager_placeholder_title,
        room_wager_invalid_title,
        mode_classic_title,
        mode_hide_title,
        user_not_enought_coin_failed_title,
        enter_display_name_popup_title,
        enter_gift_code_popup_title,
        gift_code_placeholder_title,
        gift_code_does_not_exist_failed_title,
        gift_code_character_require_title,
        enter_room_password_popup_title,
        room_password_placeholder_title,
        enter_room_password_name_note_title,
        feedback_popup_title,
        send_btn,
        content_feedback_placeholder_title,
        send_feedback_success_title,
        feedback_character_require_title,
        report_bug_title,
        feedback_title,
        forgot_password_popup_title,
        invite_player_popup_title,
        invite_popup_title,
        join_btn,
        cancel_btn,
        select_all_btn,
        receive_select_btn,
        delete_select_btn,
        mail_empty_title,
        date_time_hour_minute_format,
        back_btn,
        player_info_popup_title,
        player_info_trophies_title,
        player_info_rank_title,
        player_info_win_title,
        player_info_lose_title,
        player_info_draw_title,
        not_available_title,
        logout_confirm_title,
        cant_logout_when_inroom_failed_title,
        unfriend_confirm_title,
        speed_fast_title,
        speed_slow_title,
        top_coin_title,
        top_trophies_title,
        top_daily_trophies_title,
        result_daily_trophies_title,
        agree_term_policy_title,
        you_must_read_agree_term_policy_title,
        register_process_title,
        register_success_title,
        setting_popup_title,
        notification_title,
        vibrate_title,
        sound_title,
        music_title,
        verified_email_title,
        verify_email_btn,
        language_btn,
        change_password_btn,
        connected_fb_title,
        connect_fb_btn,
        support_btn,
        term_policy_btn,
        giftcode_btn,
        logout_btn,
        get_hand_log_btn,
        about_btn,
        switch_on_title,
        switch_off_title,
        chest_tab_btn,
        coin_tab_btn,
        gem_tab_btn,
        ads_btn,
        best_buy_title,
        ads_nofill_title,
        ads_need_done_title,
        ads_today_limit_title,
        cant_receive_now_title,
        user_not_enought_xgem_failed_title,
        confirm_buy_pack_popup_title,
        confirm_buy_gem_pack_title,
        confirm_buy_coin_pack_title,
        confirm_buy_chest_pack_title,
        chestPackItem0,
        chestPackItem1,
        chestPackItem2,
        chestPackItem3,
        chestPackItem4,
        coinPackItem0,
        coinPackItem1,
        coinPackItem2,
        coinPackItem3,
        coinPackItem4,
        coinPackItem5,
        gemPackItem0,
        gemPackItem1,
        gemPackItem2,
        gemPackItem3,
        gemPackItem4,
        gemPackItem5,
        gemPackItem6,
        gemPackItem7,
        first_time_buy_title,
        popular_buy_title,
        chest_description_title,
        coin_description_title,
        gem_description_title,
        message_tab_btn,
        friend_tab_btn,
        world_chat_tab_btn,
        news_tab_btn,
        find_friend_placeholder_title,
        find_friend_character_require_title,
        last_online_title,
        find_friend_tab_btn,
        request_friend_btn,
        no_friend_title,
        no_friend_online_title,
        message_placeholder_btn,
        inroom_tab_btn,
        quick_chat_0_title,
        quick_chat_1_title,
        quick_chat_2_title,
        quick_chat_3_title,
        quick_chat_4_title,
        quick_chat_5_title,
        quick_chat_6_title,
        quick_chat_7_title,
        quick_chat_8_title,
        message_character_require_title,
        spin_popup_title,
        spin_btn,
        support_popup_title,
        feedback_btn,
        fanpage_btn,
        fb_group_btn,
        term_policy_popup_title,
        guide_popup_title,
        update_popup_title,
        update_btn,
        exit_update_btn,
        weekly_checkin_popup_title,
        cant_checkin_now_failed_title,
        day_0_title,
        day_1_title,
        day_2_title,
        day_3_title,
        day_4_title,
        day_5_title,
        day_6_title,
        achievement_tab_btn,
        play_now_tab_btn,
        ending_chess_tab_btn,
        shop_tab_btn,
        weekly_checkin_btn,
        event_btn,
        setting_btn,
        mail_btn,
        ready_title,
        mode_tab_title,
        wager_tab_title,
        player_count_tab_title,
        create_room_btn,
        play_now_btn,
        leave_room_btn,
        want_draw_btn,
        want_lost_btn,
        register_leave_room_success_title,
        unregister_leave_room_success_title,
        you_must_waiting_for_your_turn_failed_title,
        confirm_want_lost_title,
        confirm_want_draw_title,
        player_ready_title,
        chieu_tuong_title,
        chieu_het_title,
        show_avatar_failed_title,
        other_player_login_title,
        receipt_invalid_failed_title,
        purchase_failed_title,
        mail_box_popup_title,
        news_0_title,
        news_1_title,
        Rank0,
        Rank1,
        Rank2,
        Rank3,
        Rank4,
        Rank5,
        Rank6,
        Rank7,
        Rank8,
        Rank9,
        Rank10,
        confirm_exit_game_title,
        term_policy_content_link,
        guide_content_link,
        deny_draw_title,
        want_draw_title,
        deny_btn,
        captcha_not_correct_title,
        un_connect_facebook_popup_title,
        un_connect_facebook_note,
        captcha_title,
        captcha_placeholder_title,
        giftcode_gift_title,
        soon_to_draw_failed_title,
        soon_to_lost_failed_title,
        cant_fight_3_time_failed_title,
        looker_join_player_btn,
        your_turn_title,
        no_turn_title,
        confirm_title,
        apple_login_btn,
        get_free_coin_popup_title,
        get_free_coin_title,
        daily_get_free_coin_popup_title,
        daily_get_free_coin_title,
        daily_get_free_coin_btn,
        treasure_box_detail_popup_title,
        treasure_box_detail_content,
        treasure_box_detail_btn,
        good_match_btn,
        cant_fight_3_times,
        cant_check_10_times,
        event_popup_title,
        event_0_title,
        event_0_btn_title,
        dont_show_again_title,
        win_txt,
        draw_txt,
        lose_txt,
        match_id_not_found_txt,
        invite_lobby_tab_btn,
        invite_find_name_tab_btn,
        invite_friend_tab_btn,
        description_timing_room_txt,
        report_user_txt,
        report_0_txt,
        report_1_txt,
        report_2_txt,
        other_report_field,
        report_success_title,
        looker_popup_title,
        no_looker_title,
        rank_up_title,
        rank_up_congratulation_rank_title,
        game_title,
        game_subtitle_title,
        or_title,
        download_package_failed_title,
        social_login_sheet_title,
        social_login_sheet_note,
        web_view_loading_title,
        web_view_error_title,
        enter_display_name_note_title,
        forgot_password_note_title,
        confirm_email_note_title,
        register_note_title,
        choose_language_note_title,
        repeat_password_placeholder_title,
        quit_game_btn,
    ];
}
