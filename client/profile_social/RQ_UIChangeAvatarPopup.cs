using Common;
using Platform;

/// <summary>
/// The second edition's chooser: the same grids and cells, its tab texts in the second edition's colours, no marker,
/// no level bar, a confirm text that keeps its colour, and its own profile cache patched after a save.
/// </summary>
public class RQ_UIChangeAvatarPopup : UIChangeAvatarPopup
{
    protected override Dictionary<string, UserBase> ProfileCache => RQ_UIPlayerInfoPopup.UserBaseDic;

    protected override Color TabActiveColor => RQ_UISocialPopup.buttonActiveNameColor;

    protected override Color TabInactiveColor => RQ_UISocialPopup.buttonInactiveNameColor;

    protected override bool ColoursConfirmText => false;

    public static new Node BuildTemplate() => Build<RQ_UIChangeAvatarPopup>(secondEdition: true);
}
