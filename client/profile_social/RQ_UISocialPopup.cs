using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The second edition's social popup: the message part alone (world chat, news, the room's chat), opened on the
/// sub-tab its first argument names (0 when there is none); friends have their own popup.
/// </summary>
public partial class RQ_UISocialPopup : UIPopupBase
{
    public UISocialMessageController? uiSocialMessageController;

    /// <summary>The room's chat panel.</summary>
    public UIInroomChatController? uiInroomChatController => uiSocialMessageController?.uiInroomChatController;

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        var id = instantiateData.Length > 0 && instantiateData[0] is int tab ? tab : 0;
        uiSocialMessageController?.Show(id);
    }

    public override void OnCustomForceClose()
    {
        base.OnCustomForceClose();
        PressClose();
    }

    public void PressClose() => UIManager.HidePopup(this);
}
