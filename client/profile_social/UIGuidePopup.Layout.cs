/*
 * Builds the guide popup through the shared generic template, from its id and title key.
 */
using Platform;
using Tavrin.MiniPopup;

public partial class UIGuidePopup
{
    public static Node BuildTemplate() => BuildTemplate<UIGuidePopup>(UIPopupConstanceId.UIGuidePopup, LocalizationConstanceId.guide_popup_title);
}
