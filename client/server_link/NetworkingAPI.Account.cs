/*
 * Builds the requests for configuration, sign-in, account, profile, purchase, feedback and staff
 * commands. Each method packs its arguments into a DataObject, or passes null when it has none,
 * and hands it with an operation code and the two callbacks to SendWithData. The methods return
 * nothing, so a caller learns the outcome only through the callbacks. The key strings and type
 * numbers are the contract with the server and cannot be changed on this side alone. Sign-in and
 * password recovery each share one operation among several methods, told apart by LoginType and
 * ForgotType.
 */
using System.Globalization;
using Common;
using Platform;
using static Helper.MD5;

namespace Networking;

/// <summary>Application configuration, sign-in, account and profile operations. Passwords leave only as digests.</summary>
public static partial class NetworkingAPI
{
    /// <summary>
    /// These numbers go out as LoginType and are the mark that tells one kind of Login request from
    /// another. They are not consecutive (0, 1, 2, 5), so do not renumber them or turn them into an
    /// automatic sequence.
    /// </summary>
    private const int LoginTypeAccount = 0;
    private const int LoginTypeDevice = 1;
    private const int LoginTypeFacebook = 2;
    private const int LoginTypeApple = 5;

    /// <summary>"l" is the language's name as the engine spells it ("Vietnamese"), not its number.</summary>
    public static void GetAppConfig(int language, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetAppConfig, new DataObject()
            .AddNumber("p", (int)GameManager.CustomPlatform)
            .AddNumber("v", GameManager.Version)
            .AddString("d", GameManager.DeviceInfo)
            .AddString("l", LanguageName(language)), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// A defined number becomes its enum member's name, so renaming a member changes what is sent.
    /// A number the enum lacks, say 9999, goes out as "9999", in the same form under every device
    /// culture. SystemLanguage must keep int as its underlying type, because Enum.IsDefined throws
    /// when the types differ.
    /// </summary>
    private static string LanguageName(int language) =>
        Enum.IsDefined(typeof(SystemLanguage), language)
            ? ((SystemLanguage)language).ToString()
            : language.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The digest must be made the same way here as in Register, ChangePassword and the
    /// NewPasswordMD5 field of ForgotPassword. If one of them changed alone, a password set there
    /// would no longer give the value sent at sign-in.
    /// </summary>
    public static void AccountAuthentication(string username, string password, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.Login, new DataObject()
            .AddString("Username", username)
            .AddString("Password", CreateMD5Hash(password))
            .AddNumber("LoginType", LoginTypeAccount), onCallbackSuccess, onCallbackError);

    /// <summary>The server takes the device from this connection's "gAC", so nothing but the type is sent.</summary>
    public static void DeviceAuthentication(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.Login, new DataObject().AddNumber("LoginType", LoginTypeDevice), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The token takes the place of name and password and is passed on unchanged.
    /// </summary>
    public static void FacebookAuthentication(string facebookToken, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.Login, new DataObject()
            .AddString("FacebookToken", facebookToken)
            .AddNumber("LoginType", LoginTypeFacebook), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Unlike the Facebook form, this one sends a display name beside the token, so the caller must
    /// have both at hand.
    /// </summary>
    public static void AppleAuthentication(string displayName, string appleToken, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.Login, new DataObject()
            .AddString("DisplayName", displayName)
            .AddString("AppleToken", appleToken)
            .AddNumber("LoginType", LoginTypeApple), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// No data goes with the operation, so nothing in the request names the account to unlink.
    /// </summary>
    public static void UnConnectFacebook(Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.UnConnectFacebook, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Uses the same two keys as the account sign-in but its own operation, so it needs no
    /// LoginType.
    /// </summary>
    public static void Register(string username, string password, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.Register, new DataObject()
            .AddString("Username", username)
            .AddString("Password", CreateMD5Hash(password)), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The recovery's first step: ForgotType 0 with the address alone. Nothing is remembered here,
    /// so the caller must keep the address and give it again to ForgotPassword, which sends
    /// ForgotType 1 with the pin code.
    /// </summary>
    public static void SendVerifyEmailForgotPassword(string email, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ForgotPassword, new DataObject()
            .AddString("Email", email)
            .AddNumber("ForgotType", 0), onCallbackSuccess, onCallbackError);

    /// <summary>The recovery's second step: the new password goes both as typed and as its digest.</summary>
    public static void ForgotPassword(string email, string pinCode, string newPassword, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ForgotPassword, new DataObject()
            .AddString("Email", email)
            .AddString("PinCode", pinCode)
            .AddString("NewPassword", newPassword)
            .AddString("NewPasswordMD5", CreateMD5Hash(newPassword))
            .AddNumber("ForgotType", 1), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Only sends the operation; this method clears no local data itself.
    /// </summary>
    public static void Logout(Action<OperationResponse>? onCallbackSuccess = null, Action<OperationResponse>? onCallbackError = null,
        int retryTime = 1) =>
        SendWithData(OperationCode.Logout, null, onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Here the key NewPassword holds a digest, while in ForgotPassword the same key holds the
    /// typed text and the digest has a key of its own. Keep that difference in mind when sharing
    /// code between the two.
    /// </summary>
    public static void ChangePassword(string password, string newPassword, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ChangePassword, new DataObject()
            .AddString("Password", CreateMD5Hash(password))
            .AddString("NewPassword", CreateMD5Hash(newPassword)), onCallbackSuccess, onCallbackError);

    public static void ChangeFullname(string fullname, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ChangeFullname, new DataObject().AddString("Fullname", fullname), onCallbackSuccess, onCallbackError);

    public static void SendVerifyEmail(string email, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.SendVerifyEmail, new DataObject().AddString("Email", email), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Follows SendVerifyEmail. Only the pin code is sent, without the address, unlike the
    /// recovery's second step.
    /// </summary>
    public static void VerifyEmail(string pinCode, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.VerifyEmail, new DataObject().AddString("PinCode", pinCode), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Passes the receipt on as given and grants nothing here; whatever the purchase brings has to
    /// come from the answer or a later message.
    /// </summary>
    public static void InAppPurchase(string userId, string receipt, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.InAppPurchase, new DataObject()
            .AddString("UserId", userId)
            .AddString("Receipt", receipt), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Has the same key and shape as ChangeDisplayName. Only the operation code differs, so mixing
    /// up the two would still compile and send a well-formed request.
    /// </summary>
    public static void EnterDisplayName(string displayName, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.EnterDisplayName, new DataObject().AddString("DisplayName", displayName), onCallbackSuccess, onCallbackError);

    public static void ChangeDisplayName(string displayName, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ChangeDisplayName, new DataObject().AddString("DisplayName", displayName), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// AvatarType and Value travel as a pair in one request, so a change of either sends both.
    /// </summary>
    public static void ChangeAvatar(int avatarType, string value, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ChangeAvatar, new DataObject()
            .AddNumber("AvatarType", avatarType)
            .AddString("Value", value), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// Value is a number here but a string in ChangeAvatar, so the key's type depends on the
    /// operation.
    /// </summary>
    public static void ChangeFrame(int value, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.ChangeFrame, new DataObject().AddNumber("Value", value), onCallbackSuccess, onCallbackError);

    public static void SendFeedback(int feedbackType, string content, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.SendFeedback, new DataObject()
            .AddNumber("FeedbackType", feedbackType)
            .AddString("Content", content), onCallbackSuccess, onCallbackError);

    /// <summary>
    /// The user asked about is the one the caller names, not one this method looks up.
    /// </summary>
    public static void GetAdminPermission(string userId, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1) =>
        SendWithData(OperationCode.GetAdminPermission, new DataObject().AddString("UserId", userId), onCallbackSuccess, onCallbackError);

    /// <summary>The socket form of a staff command; the staff screens use the HTTPS form.</summary>
    public static void AdminToolSocket(int cmd, DataObject? param, Action<OperationResponse>? onCallbackSuccess = null,
        Action<OperationResponse>? onCallbackError = null, int retryTime = 1)
    {
        // The command's own arguments are nested under Params, so their keys cannot collide with
        // Cmd. When param is null the key is left out altogether, while an empty DataObject is
        // still added.
        var data = new DataObject().AddNumber("Cmd", cmd);
        if (param is not null) data.Add("Params", param);
        SendWithData(OperationCode.AdminTool, data, onCallbackSuccess, onCallbackError);
    }
}
