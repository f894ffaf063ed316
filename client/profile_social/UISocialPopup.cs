using Networking;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The social screen. This part hosts the room's chat as a tab: inside a room it opens on it (the second edition's
/// argument 2 asks for it), elsewhere the tab has nothing to show.
/// </summary>
public partial class UISocialPopup : UIPopupBase
{
    public UIInroomChatController? uiInroomChatController;
    public Tavrin.MiniUI.TabBar? tabs;

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        tabs?.SetSelectedWithoutNotify(0);
        if (NetworkingAPI.InRoom) uiInroomChatController?.Show();
        else uiInroomChatController?.Hide();
    }

    public override void OnCustomHide()
    {
        base.OnCustomHide();
        uiInroomChatController?.Hide();
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);
}
