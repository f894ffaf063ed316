using System.Collections;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>A logo splash that fades in, holds a second and leads to the loading screen. Nothing shows it at present.</summary>
public partial class UISplashScreenPopup : UIPopupBase
{
    public Image? logoImg;

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (logoImg != null) logoImg.Alpha = 0;
        // the logo's ring and glyph fade with it
        if (logoImg?.Node.GetBehaviour<CanvasGroup>() is { } group) group.Alpha = 0;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        if (logoImg != null)
        {
            var fade = logoImg.FadeTo(1, 1);
            logoImg.Node.GetBehaviour<CanvasGroup>()?.FadeTo(1, 1);
            yield return new WaitUntil(() => !fade.IsActive);
        }
        yield return new WaitSeconds(1);
        UIManager.HideAllView();
        UIManager.HideAllPopup();
        UIManager.ShowView(UIViewConstanceId.UILoadingView, null);
    }
}

/// <summary>An empty component, kept for scenes that carry it.</summary>
public class UILoginPopup : Behaviour
{
}
