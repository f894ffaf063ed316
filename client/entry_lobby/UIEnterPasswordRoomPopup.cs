/*
 * Takes a room id and a watching flag from the caller, asks for the password and sends the join
 * request. OnCustomShow stores both values, and PressOk uses them after checking the password's
 * length. The loading overlay is up from the request until either callback runs.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>Asks for a protected room's password and joins it, seated or watching as the caller chose.</summary>
public partial class UIEnterPasswordRoomPopup : UIPopupBase
{
    public const string AnalyticsName = "UIEnterPasswordRoomPopup";

    public UILoadingBaseController? uiLoadingController;
    public TextInput? passwordField;
    public int roomId;
    public bool isLooker;

    public override void OnCustomShow(object?[] instantiateData)
    {
        // The caller must pass the room id first and the flag second; with anything else the
        // method returns before changing any state.
        if (instantiateData.Length < 2 || instantiateData[0] is not int id || instantiateData[1] is not bool looker) return;
        roomId = id;
        isLooker = looker;
        uiLoadingController?.Hide();
        passwordField?.SetTextWithoutNotify(string.Empty);
    }

    public void PressOk()
    {
        var password = passwordField?.Text ?? string.Empty;
        // A length that no room password can have is refused here with a banner, which saves a
        // request.
        if (password.Length < Constance.MIN_LENGTH_ROOM_PASSWORD || password.Length > Constance.MAX_LENGTH_ROOM_PASSWORD)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.room_password_not_correct_failed_title));
            return;
        }

        uiLoadingController?.Show(string.Empty);
        NetworkingAPI.JoinRoom(roomId, isLooker, password,
            response =>
            {
                uiLoadingController?.Hide();
                // An answer may still carry a refusal in "e", so the shared room check handles the
                // response before its result is logged.
                UILoadingView.CheckRoomResponse(response);
                FirebaseManager.LogCustom(AnalyticsName, "PressOk", UILobbyView.ResultName(response.ScriptData.GetInt("e") ?? 0));
            },
            response =>
            {
                uiLoadingController?.Hide();
                UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
                FirebaseManager.LogCustom(AnalyticsName, "PressOk", LobbyAnalytics.Name<ErrorCode>((int)response.ReturnCode));
            });
    }

    public void PressClose() => UIManager.HidePopup(this);

    public override void OnCustomForceClose() => PressClose();
}
