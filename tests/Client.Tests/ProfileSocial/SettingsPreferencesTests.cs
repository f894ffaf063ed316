/*
 * Checks the settings' defaults, and that they reach the preference file, without opening the
 * popup.
 */
using Client.Tests.Foundation;
using Platform;

namespace Client.Tests.ProfileSocial;

[Collection("Global")]
public sealed class SettingsPreferencesTests : IDisposable
{
    private readonly FoundationFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Settings_start_on_at_level_four_and_persist_under_their_keys()
    {
        // These are the values read with nothing stored.
        Assert.Equal((true, true, 4, 4, true), (UISettingPopup.NOTIFICATION_ISON, UISettingPopup.VIBRATE_ISON, UISettingPopup.SOUND_VALUE, UISettingPopup.MUSIC_VALUE, UISettingPopup.GIFTCODE_ENABLE));

        UISettingPopup.NOTIFICATION_ISON = false;
        UISettingPopup.SOUND_VALUE = 5;
        UISettingPopup.MUSIC_VALUE = 0;
        // A second store on the same file sees only what was written to disk, so the three
        // settings must have been saved without a separate save call.
        var reopened = new PreferenceStore(Path.Combine(fx.DataDirectory, Preferences.FileName));
        // Off is stored as 0; -1 would mean the key is missing.
        Assert.Equal(0, reopened.GetInt("UISettingPopup_Notification_IsOn", -1));
        Assert.Equal(5, reopened.GetInt("UISettingPopup_Sound_Value", -1));
        Assert.Equal(0, reopened.GetInt("UISettingPopup_Music_Value", -1));

        // Only a stored 1 reads as on.
        Preferences.SetInt("UISettingPopup_Vibrate_IsOn", 2);
        Assert.False(UISettingPopup.VIBRATE_ISON);
    }
}
