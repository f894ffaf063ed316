/*
 * Registers a template builder for each reward popup under its popup id, and holds the text keys
 * those popups add.
 */
using Tavrin.MiniUI;

/// <summary>The reward popups' templates, registered by the economy's start-up hook.</summary>
public static class RewardsStartup
{
    public static void Register(StartupScene scene)
    {
        // The lambdas below capture this local, so they keep the config read here even if
        // scene.Config is assigned again later. Builders that take no config are passed directly
        // as method groups.
        var config = scene.Config;
        scene.RegisterPopup(UIPopupConstanceId.UIAchievementPopup, () => UIAchievementPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UISpinPopup, () => UISpinPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UIWeeklyRewardPopup, () => UIWeeklyRewardPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UIGetFreeCoinPopup, () => UIGetFreeCoinPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UIDailyGetFreeCoinPopup, () => UIDailyGetFreeCoinPopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UIEnterGiftCodePopup, UIEnterGiftCodePopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIReceiveGiftCodePopup, () => UIReceiveGiftCodePopup.BuildTemplate(config));
        scene.RegisterPopup(UIPopupConstanceId.UIEventPopup, UIEventPopup.BuildTemplate);
    }
}

/// <summary>Texts of the reward popups that the built-in key table does not carry; each constant equals its key.</summary>
public static class RewardTextKeys
{
    public const string next_spin_title = "next_spin_title";
    public const string next_checkin_title = "next_checkin_title";
    public const string event_empty_title = "event_empty_title";
    public const string event_fanpage_btn = "event_fanpage_btn";
    public const string event_1_title = "event_1_title";

    /// <summary>
    /// This list is kept by hand: a constant added above is missing from All until it is entered
    /// here too, and code that walks All would skip it.
    /// </summary>
    public static readonly string[] All = [next_spin_title, next_checkin_title, event_empty_title, event_fanpage_btn, event_1_title];
}
