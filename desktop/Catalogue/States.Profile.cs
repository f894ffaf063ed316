/*
 * Registers the pictures of the account popups and arranges the screen for each one. AddProfile
 * only stores the arrangements; each is a coroutine that first runs AsFirstTester, then opens its
 * popup and fills it or waits for its content. AsFirstTester also fills the static secondTesterId,
 * so the arrangements that show or report another player may read that id only after it has run. A
 * wait that names its subject or a call to CatalogueContext.Fail guards the states whose content
 * may not arrive.
 */
using System.Collections;
using Common;
using Networking;

namespace Desktop.Catalogue;

// Catalogue states of the profile area: the profile (own and another player's), the avatar and frame chooser, the
// display-name change, the report, the avatar viewer, the settings, the password change, the social unlink, and
// support, feedback, about and the guide.
public static partial class CatalogueStates
{
    private const string AvatarPackage = "avatars";
    /// <summary>
    /// Null until the first arrangement has signed in as the second tester; kept for the whole run,
    /// so that the extra sign-in happens once.
    /// </summary>
    private static string? secondTesterId;

    private static void AddProfile(CatalogueList states)
    {
        states.Add(UIPopupConstanceId.UIPlayerInfoPopup, "own", OwnProfile);
        states.Add(UIPopupConstanceId.UIPlayerInfoPopup, "other", OtherProfile);
        // The larger SettleFrames gives the popup more frames to come to rest before the picture
        // is taken.
        states.Add(new CatalogueState(UIPopupConstanceId.UIChangeAvatarPopup, "avatars", c => Chooser(c, frames: false, locked: false)) { SettleFrames = 40 });
        states.Add(new CatalogueState(UIPopupConstanceId.UIChangeAvatarPopup, "locked-frame", c => Chooser(c, frames: true, locked: true)) { SettleFrames = 40 });
        states.Add(UIPopupConstanceId.UIChangeDisplayNamePopup, "typed", DisplayNameChange);
        states.Add(UIPopupConstanceId.UIReportUserPopup, "reason-chosen", Report);
        states.Add(new CatalogueState(UIPopupConstanceId.UIShowAvatarPopup, "social-picture", AvatarViewer) { SettleFrames = 40 });
        states.Add(new CatalogueState(UIPopupConstanceId.UISettingPopup, "signed-in", Settings) { SettleFrames = 40 });
        states.Add(UIPopupConstanceId.UIChangePasswordPopup, "typed", PasswordChange, ChineseChessSkinType.RIZoza);
        states.Add(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup, "code", Unlink, ChineseChessSkinType.RIZoza);
        states.Add(UIPopupConstanceId.UISupportPopup, "buttons", c => SignedInPopup(c, UIPopupConstanceId.UISupportPopup));
        states.Add(UIPopupConstanceId.UIFeedbackPopup, "typed", Feedback);
        states.Add(UIPopupConstanceId.UIAboutPopup, "text", c => SignedInPopup(c, UIPopupConstanceId.UIAboutPopup), ChineseChessSkinType.RIZoza);
        states.Add(new CatalogueState(UIPopupConstanceId.UIGuidePopup, "page", Guide) { SettleFrames = 40 });
    }

    // Signed in as the first seeded tester, on the main screen.
    private static IEnumerator AsFirstTester(CatalogueContext c)
    {
        // the tables come with the loading screen's start; build them when it has not run, before the pictures are asked
        if (c.Config.LevelConfig == null) c.Config.OnLoadingDone();
        // and the avatar package the loading screen would have brought (rows 12 to 15 are in it)
        LoadShippedAvatarPackage();
        if (secondTesterId == null)
        {
            // This must come before the sign-in below: the id is read from the signed-in user, and
            // the later sign-in puts the first tester back.
            yield return c.SignInAs("tester2");
            secondTesterId = c.User.UserId;
        }
        // signed in with no delayed offer about to open over the picture
        yield return SignedIn(c);
        // changing accounts runs the loading screen, which takes the stored language again
        Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(c.Language);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitFrames(5);
    }

    /// <summary>The avatar package as the loading screen brings it (avatar rows 12 to 15 are in it), from the shipped copy.</summary>
    private static void LoadShippedAvatarPackage()
    {
        // The dictionary is created only when it is null, so packages already registered stay, and
        // the entry added below lands in the shared one.
        var packages = Config.ConfigGame.AssetBundlePackageDic ??= new Dictionary<string, AssetBundlePackage>();
        // A package already present is not loaded again. When the load gives null nothing is
        // stored, so the next state tries once more.
        if (!packages.ContainsKey(AvatarPackage) && AssetBundleManager.LoadFromApplication(AvatarPackage) is { } shipped)
            packages[AvatarPackage] = new AssetBundlePackage { PackageName = AvatarPackage, AssetBundle = shipped };
    }

    /// <summary>
    /// The id comes as a function because neither the signed-in user nor secondTesterId is settled
    /// until AsFirstTester has finished; a plain string would be read too early.
    /// </summary>
    private static IEnumerator ProfileOf(CatalogueContext c, Func<string> userId)
    {
        yield return AsFirstTester(c);
        var popup = (UIPlayerInfoPopup)c.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, userId());
        // Both conditions are needed: the popup must hold the requested player's data, and its
        // loading sign must be gone, or the picture could show a half-filled profile.
        yield return c.WaitUntil(() => popup.userBase?.UserId == userId() && !popup.uiLoadingController!.IsShowing, 10, "the profile");
    }

    private static IEnumerator OwnProfile(CatalogueContext c) => ProfileOf(c, () => c.User.UserId);

    private static IEnumerator OtherProfile(CatalogueContext c) => ProfileOf(c, () => secondTesterId!);

    /// <summary>
    /// Use locked only together with frames, since the locked cell is looked up in the frame
    /// controller whichever tab was pressed.
    /// </summary>
    private static IEnumerator Chooser(CatalogueContext c, bool frames, bool locked)
    {
        yield return AsFirstTester(c);
        var popup = (UIChangeAvatarPopup)c.ShowPopup(UIPopupConstanceId.UIChangeAvatarPopup);
        if (frames) popup.PressFrame();
        else popup.PressAvatar();
        yield return c.WaitSeconds(0.3);
        if (locked)
        {
            // Cells without an item are passed over, and the first frame the tester may not use is
            // taken. If the tester can use them all, the state fails instead of picturing an
            // ordinary list.
            var cell = popup.uiChangeFrameController!.uIChangeFrameItemControllerLst.FirstOrDefault(x => x.Item != null && !x.IsUsable)
                ?? throw CatalogueContext.Fail("no locked frame to preview");
            popup.PressChooseFrame(cell);
        }
    }

    private static IEnumerator DisplayNameChange(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        var popup = (UIChangeDisplayNamePopup)c.ShowPopup(UIPopupConstanceId.UIChangeDisplayNamePopup);
        popup.displayNameField!.Text = "Tester Mới";
    }

    private static IEnumerator Report(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        var popup = (UIReportUserPopup)c.ShowPopup(UIPopupConstanceId.UIReportUserPopup, secondTesterId!);
        popup.PressOption(2);
        // Any language other than Vietnamese gets the English text.
        popup.otherField!.Text = c.Language == Platform.SystemLanguage.Vietnamese ? "Dùng tên không phù hợp" : "Uses an offensive name";
    }

    private static IEnumerator AvatarViewer(CatalogueContext c)
    {
        yield return ProfileOf(c, () => secondTesterId!);
        var profile = c.Popup<UIPlayerInfoPopup>(UIPopupConstanceId.UIPlayerInfoPopup);
        profile.PressAvatar();
        var viewer = c.Popup<UIShowAvatarPopup>(UIPopupConstanceId.UIShowAvatarPopup);
        // The dictionary is static, so an entry left by an earlier viewer ends this wait at once;
        // the sprite check below is what proves that this viewer has its picture.
        yield return c.WaitUntil(() => UIShowAvatarPopup.textureFBDic.ContainsKey("7"), 10, "the large picture");
        if (viewer.avatarImg?.Sprite == null) throw CatalogueContext.Fail("the viewer shows no picture");
    }

    private static IEnumerator Settings(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        c.ShowPopup(UIPopupConstanceId.UISettingPopup);
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>
    /// The fields are only filled; no button is pressed, so the tester's password stays valid for
    /// later sign-ins.
    /// </summary>
    private static IEnumerator PasswordChange(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        var popup = (UIChangePasswordPopup)c.ShowPopup(UIPopupConstanceId.UIChangePasswordPopup);
        popup.oldPasswordField!.Text = "old-password";
        popup.newPasswordField!.Text = "new-password";
    }

    private static IEnumerator Unlink(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        var popup = (UIConfirmUnConnectFacebookPopup)c.ShowPopup(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup);
        // Types the first three characters of the code on show, so "AB12C" would give "AB1". A
        // code shorter than three characters throws here.
        popup.captchaField!.Text = popup.captchaTxt!.Content[..3];
    }

    /// <summary>
    /// Serves popups that need neither an argument nor typed text; it ends as soon as the popup is
    /// asked for.
    /// </summary>
    private static IEnumerator SignedInPopup(CatalogueContext c, string name)
    {
        yield return AsFirstTester(c);
        c.ShowPopup(name);
    }

    private static IEnumerator Feedback(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        var popup = (UIFeedbackPopup)c.ShowPopup(UIPopupConstanceId.UIFeedbackPopup);
        popup.dropDown!.Value = 1;
        popup.msgField!.Text = c.Language == Platform.SystemLanguage.Vietnamese
            ? "Mong có thêm chế độ chơi nhanh ba phút."
            : "Please add a three-minute blitz mode.";
    }

    private static IEnumerator Guide(CatalogueContext c)
    {
        yield return AsFirstTester(c);
        c.ShowPopup(UIPopupConstanceId.UIGuidePopup);
        // The pattern rejects a view that is null or already destroyed, so a static WebView left
        // from an earlier guide does not pass; its node must be active too.
        yield return c.WaitUntil(() => UIGuidePopup.WebView is { IsDestroyed: false } view && view.Node.ActiveSelf, 10, "the guide page");
        // An active node does not prove that the page has been drawn, so a further second is
        // allowed.
        yield return c.WaitSeconds(1);
    }
}
