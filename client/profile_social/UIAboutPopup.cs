/*
 * Shows the about text behind a loading indicator, then after 0.1 s hides the indicator and
 * scrolls to the top, while the buttons and a forced close both leave through PressClose.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>About the game: a scrolling text, brought to its top on every show.</summary>
public partial class UIAboutPopup : UIPopupBase
{
    public ScrollView? scrollRect;
    public UILoadingController? uiLoadingController;

    public override void OnCustomShow(object?[] instantiateData)
    {
        uiLoadingController?.Show("");
        SoundManager.PlaySound(SoundConstanceId.PaperGrabLongDuration01);
        FirebaseManager.LogContentView(nameof(UIAboutPopup), "");
        ScheduleCall(0.1, () =>
        {
            uiLoadingController?.Hide();
            // The popup may have been left scrolled down, so the position is reset on each show; 1
            // is the top.
            if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        });
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);
}
