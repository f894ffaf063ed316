using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Tells the player a newer version exists and links to it. A forced update offers only the update and leaving
/// the game; an optional one can be closed, and the start-up goes on when it is.
/// </summary>
public partial class UIUpdatePopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIUpdatePopup";

    public Button? closeBtn;
    public Button? exitGameBtn;
    public ScrollView? scrollRect;
    public Text? contentTxt;
    public string linkDownload = string.Empty;

    public bool IsForced => exitGameBtn != null && exitGameBtn.Node.ActiveSelf;

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (instantiateData.Length == 0)
        {
            PressClose();
            return;
        }
        bool force = instantiateData[0] is true;
        linkDownload = instantiateData.Length > 1 ? instantiateData[1] as string ?? "" : "";
        if (contentTxt != null) contentTxt.Content = instantiateData.Length > 2 ? instantiateData[2] as string ?? "" : "";
        // back to the top: the content hangs from the top of the scroll area
        if (scrollRect?.Content is { } content)
        {
            scrollRect.StopMovement();
            content.AnchoredPosition = Vector2.Zero;
        }
        exitGameBtn?.Node.SetActive(force);
        closeBtn?.Node.SetActive(!force);
    }

    public void PressUpdate()
    {
        Device.OpenUrl(linkDownload);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressUpdate", "");
    }

    public void PressClose()
    {
        UIManager.HidePopup(this);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressClose", "");
    }

    public void PressExitGame()
    {
        FirebaseManager.LogCustom(AnalyticsScreen, "PressExitGame", "");
        Device.Quit();
    }

    public override void OnCustomForceClose()
    {
        if (closeBtn != null && closeBtn.Node.ActiveSelf)
        {
            PressClose();
            return;
        }
        UIManager.YesNoMessageBox(
            LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.confirm_exit_game_title),
            Device.Quit);
    }
}
