using Platform;

/// <summary>The stored settings other screens read; the popup itself comes with the settings screen.</summary>
public partial class UISettingPopup
{
    public const string NOTIFICATION_ISON_KEY = "UISettingPopup_Notification_IsOn";
    public const string VIBRATE_ISON_KEY = "UISettingPopup_Vibrate_IsOn";
    public const string SOUND_VALUE_KEY = "UISettingPopup_Sound_Value";
    public const string MUSIC_VALUE_KEY = "UISettingPopup_Music_Value";

    /// <summary>On exactly when the stored value is 1; read afresh on every call.</summary>
    public static bool NOTIFICATION_ISON
    {
        get => Preferences.GetInt(NOTIFICATION_ISON_KEY, 1) == 1;
        set => Store(NOTIFICATION_ISON_KEY, value ? 1 : 0);
    }

    public static bool VIBRATE_ISON
    {
        get => Preferences.GetInt(VIBRATE_ISON_KEY, 1) == 1;
        set => Store(VIBRATE_ISON_KEY, value ? 1 : 0);
    }

    /// <summary>Sound level 0 to 5 as stored (the settings switch writes 5 or 0).</summary>
    public static int SOUND_VALUE
    {
        get => Preferences.GetInt(SOUND_VALUE_KEY, 4);
        set => Store(SOUND_VALUE_KEY, value);
    }

    /// <summary>Music level 0 to 5 as stored (the switches write 4 or 0).</summary>
    public static int MUSIC_VALUE
    {
        get => Preferences.GetInt(MUSIC_VALUE_KEY, 4);
        set => Store(MUSIC_VALUE_KEY, value);
    }

    /// <summary>Set from the application configuration's "GiftCodeEnable"; true until then.</summary>
    public static bool GIFTCODE_ENABLE { get; set; } = true;

    /// <summary>This folder's statics back to their start-of-run values (tests).</summary>
    internal static void ResetStaticsForTests()
    {
        GIFTCODE_ENABLE = true;
        UIChooseLanguagePopup.HadChooseLanguage = false;
    }

    private static void Store(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }
}
