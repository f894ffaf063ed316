using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>The second edition's friend popup: the friend list, the search and the requests.</summary>
public partial class RQ_UIFriendPopup : UIPopupBase
{
    public UISocialFriendController? uiSocialFriendController;

    public override void OnCustomShow(object?[] instantiateData)
    {
        base.OnCustomShow(instantiateData);
        uiSocialFriendController?.Show();
    }

    public override void OnCustomForceClose()
    {
        base.OnCustomForceClose();
        PressClose();
    }

    public void PressClose() => UIManager.HidePopup(this);
}
