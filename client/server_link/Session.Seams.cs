using Networking;
using Platform;
using Tavrin;

// SEAM: members of later parts that the session operations call by their own names. Each stand-in does the
// least its caller needs; the part that owns the class replaces it (and deletes this file).

/// <summary>SEAM (store purchases): re-sends a stored purchase receipt; nothing is stored before the store exists.</summary>
public partial class IAPManager
{
    public static void CheckOldReceipt()
    {
    }
}

/// <summary>SEAM (currency animation): forgets the balances it last showed.</summary>
public partial class CurrencyEffectManager
{
    public static void OnLogoutSuccess()
    {
    }
}

/// <summary>SEAM (social login): signs the platform's social login out when it is signed in.</summary>
public partial class FacebookManager
{
    public static void Logout()
    {
        var social = PlatformServices.SocialLogin;
        if (social is { IsLoggedIn: true }) social.LogOut();
    }
}

namespace Networking
{
    // SEAM (operation builders): the five requests the session operations send, in the common form of the
    // builders. The builders' own part replaces them (the friend, mail-count and event merges are theirs).
    public static partial class NetworkingAPI
    {
        public static void GetAdminPermission(string userId, Action<OperationResponse>? onCallbackSuccess = null,
            Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
            SendOperationRequest(new OperationRequest().SetOperationCode("gAP").SetScriptData("UserId", userId),
                true, onCallbackSuccess, onCallbackError, retryTime);

        public static void GetFriend(Action<OperationResponse>? onCallbackSuccess = null,
            Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
            SendOperationRequest(new OperationRequest().SetOperationCode("getFriend"), true, onCallbackSuccess, onCallbackError, retryTime);

        public static void GetMailNotificationCount(Action<OperationResponse>? onCallbackSuccess = null,
            Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
        {
            NotificationManager.MailPingCount = 0;
            NotificationManager.MailNotificationCount = 0;
            SendOperationRequest(new OperationRequest().SetOperationCode("getMailNotificationCount"), true, onCallbackSuccess, onCallbackError, retryTime);
        }

        public static void GetEvent(int skip, int limit, Action<OperationResponse>? onCallbackSuccess = null,
            Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
            SendOperationRequest(new OperationRequest().SetOperationCode("GetEvent").SetScriptData("Skip", skip).SetScriptData("Limit", limit),
                true, onCallbackSuccess, onCallbackError, retryTime);

        public static void GetConfig(List<DataObject> gsConfigTypes, Action<OperationResponse>? onCallbackSuccess = null,
            Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
            SendOperationRequest(new OperationRequest().SetOperationCode("getConfig").SetScriptData("ConfigTypes", gsConfigTypes),
                true, onCallbackSuccess, onCallbackError, retryTime);
    }
}
