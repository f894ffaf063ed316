using Platform;

/// <summary>The stored sign-in method: the loading screen signs in again with it at the next start.</summary>
public partial class UILoadingView
{
    public const string LastLoginTypeKey = "UILoadingPopup_LastLoginType";

    /// <summary>Not the wire value of "login": the facade sets that.</summary>
    public enum LoginType
    {
        None = 0,
        DeviceInfo = 1,
        Account = 2,
        Facebook = 3,
        Apple = 4,
    }

    public static int LAST_LOGIN_TYPE
    {
        get => Preferences.GetInt(LastLoginTypeKey, (int)LoginType.None);
        set
        {
            Preferences.SetInt(LastLoginTypeKey, value);
            Preferences.Save();
        }
    }
}
