/*
 * Supplies the popup name and title; the shared web page template builds the rest.
 */
using Platform;
using Tavrin.MiniPopup;

public partial class UITempAndPolicyPopup
{
    public static Node BuildTemplate() =>
        BuildTemplate<UITempAndPolicyPopup>(UIPopupConstanceId.UITermAndPolicyPopup, LocalizationConstanceId.term_policy_popup_title);
}
