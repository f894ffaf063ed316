/*
 * Puts the client's message boxes, banners, loading overlay and top message on screen, one state
 * at a time. Most coroutines call UIManager directly with texts from c.Text; SignedInElsewhere and
 * TopMessage inject a server event instead, so that the client's own handling raises the element.
 * Those that raise a box end by waiting for its popup, while the banner ones return at once and
 * rely on their settling frames. Only SignedInElsewhere signs in first.
 */
using System.Collections;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using static LocalizationConstanceId;

namespace Desktop.Catalogue;

// Catalogue states of the framework's feedback: message boxes, banners, the loading overlay, the top message,
// and the boxes the server link raises.
public static partial class CatalogueStates
{
    static partial void AddFoundation(CatalogueList states)
    {
        states.Add(UIPopupConstanceId.UIMessageBoxPopup, "two-buttons", MessageBoxTwoButtons);
        states.Add(UIPopupConstanceId.UIMessageBoxPopup, "long-text", MessageBoxLongText);
        states.Add(UIPopupConstanceId.UIMessageBoxPopup, "signed-in-elsewhere", SignedInElsewhere);
        states.Add(UIPopupConstanceId.UIYesNoMessageBoxPopup, "sign-out", YesNoSignOut);
        // Banners, overlay and top message are registered under plain names, not popup ids. The
        // two banners get 60 frames because their coroutines wait for nothing.
        states.Add(new CatalogueState("UIMessageFloatController", "banner", Banner) { SettleFrames = 60 });
        states.Add(new CatalogueState("UIMessageWarningFloatController", "warning", WarningBanner) { SettleFrames = 60 });
        states.Add("UILoadingController", "connecting", LoadingOverlay);
        states.Add("UIMessageTopFloatController", "server-notice", TopMessage);
    }

    private static IEnumerator MessageBoxTwoButtons(CatalogueContext c)
    {
        // Both buttons only hide the box, so no connection is tried. LoadingOverlay reuses this
        // box as its background.
        UIManager.MessageBox(c.Text(message_box_notification_popup_title), c.Text(cant_connect_to_server_title), true,
        [
            new ButtonOption(c.Text(agree_btn), UIManager.HideCurrentPopup),
            new ButtonOption(c.Text(cancel_btn), UIManager.HideCurrentPopup) { ButtonBackgroundColor = Color.FromBytes(190, 120, 80) },
        ]);
        yield return c.WaitForPopup(UIPopupConstanceId.UIMessageBoxPopup);
    }

    private static IEnumerator MessageBoxLongText(CatalogueContext c)
    {
        // Each entry starts with a line break, the first included, so the list begins below the
        // sentence it is put into.
        var packages = c.Language == SystemLanguage.Vietnamese
            ? "\n- Ảnh đại diện (2,1 MB)\n- Khung ảnh (0,8 MB)\n- Bàn cờ và quân cờ (3,4 MB)"
            : "\n- Avatars (2.1 MB)\n- Frames (0.8 MB)\n- Boards and pieces (3.4 MB)";
        // The localized text carries the mark $content where the list belongs; a text without it
        // would be shown unchanged, with no list.
        UIManager.MessageBox(c.Text(update_package_popup_title), c.Text(update_package_title).Replace("$content", packages), false,
        [
            new ButtonOption(c.Text(update_package_btn), UIManager.HideCurrentPopup),
            new ButtonOption(c.Text(cancel_update_package_btn), UIManager.HideCurrentPopup),
        ]);
        yield return c.WaitForPopup(UIPopupConstanceId.UIMessageBoxPopup);
    }

    // through the stand-in server and the event dispatcher: the box the client raises when the account signs in elsewhere
    private static IEnumerator SignedInElsewhere(CatalogueContext c)
    {
        // The event concerns an account in use, so there has to be one before it is injected.
        yield return c.SignIn();
        c.Inject(EventCode.OnOtherPlayerLogin);
        yield return c.WaitForPopup(UIPopupConstanceId.UIMessageBoxPopup);
    }

    private static IEnumerator YesNoSignOut(CatalogueContext c)
    {
        // Neither answer is pressed, so the question stays up for the picture.
        UIManager.YesNoMessageBox(c.Text(confirm_title), c.Text(logout_confirm_title), null);
        yield return c.WaitForPopup(UIPopupConstanceId.UIYesNoMessageBoxPopup);
    }

    private static IEnumerator Banner(CatalogueContext c)
    {
        UIManager.MessageBanner(c.Text(need_networking_connection_title));
        yield break;
    }

    private static IEnumerator WarningBanner(CatalogueContext c)
    {
        UIManager.MessageWarningBanner(c.Text(user_had_banned_failed_title));
        yield break;
    }

    // over the box it follows in play (the player agreed to connect again), so that the dimming shows
    private static IEnumerator LoadingOverlay(CatalogueContext c)
    {
        // The box must be up before the overlay is shown, or there would be nothing beneath it to
        // dim.
        yield return MessageBoxTwoButtons(c);
        UIManager.ShowLoading(true, c.Text(connecting_to_server_title));
    }

    // a server notice ("oMTF") handed to the client as if it came over the socket, caught mid-way across
    private static IEnumerator TopMessage(CatalogueContext c)
    {
        var notice = c.Language == SystemLanguage.Vietnamese
            ? "Máy chủ bảo trì lúc 02:00, vui lòng rời phòng trước giờ đó"
            : "The server goes down for maintenance at 02:00; please leave your room before then";
        // The text travels in the Msg field, as the event's data, and not as a direct call to the
        // controller.
        c.Inject(EventCode.OnMessageTopFloat, new DataObject().AddString("Msg", notice));
        yield return c.WaitUntil(() => c.UI.uiMessageTopFloatController?.IsRunningMessage == true, 5, "the top message to start");
        // Counted from the moment the message starts moving, not from the injection, so a slow
        // start does not shift where the text stands. A change to the text's length or speed may
        // call for another number.
        yield return c.WaitSeconds(9);
    }
}
