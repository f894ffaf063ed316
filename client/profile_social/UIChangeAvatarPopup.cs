/*
 * Previews avatar and frame choices on the signed-in player's live model, then either saves them
 * through NetworkingAPI or rolls them back. OnCustomShow copies the worn avatar and frame into
 * avatarType, avatarValue and frameValue, and these three fields are the baseline for both the
 * confirm button's state and the rollback in OnCustomHide. Pressing a cell writes to the model,
 * and the header is redrawn from the model's texture events. PressOk sends what the model holds
 * for the open tab. A successful reply moves the baseline forward, so hiding the popup afterwards
 * keeps the new choice.
 */
using System.Numerics;
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// The avatar and frame chooser of the signed-in player. A chosen cell is previewed at once by writing it into the
/// player's model, so every view of the player follows; the confirm button saves it; closing without saving puts
/// the saved avatar and frame back. The social cell offers the social-network picture and links an account first
/// when none is linked.
/// </summary>
public partial class UIChangeAvatarPopup : UIPopupBase
{
    public const string AnalyticsScreen = "UIChangeAvatarPopup";
    public const string NeedSocialLinkLog = "Need dong bo fb";

    /// <summary>
    /// The first pair colours the tab labels, the second the confirm text, where "active" means
    /// that the button can be pressed.
    /// </summary>
    public static Color buttonActiveNameColor = Color.FromBytes(238, 217, 151);
    public static Color buttonInactiveNameColor = Color.FromBytes(190, 181, 182);
    public static Color okBtnActiveNameColor = Color.FromBytes(117, 109, 124);
    public static Color okBtnInactiveNameColor = Color.White;

    public Text? displayNameTxt;
    public Text? levelTxt;
    public Image? levelSlider;
    public Text? expTxt;
    public Image? frameImg;
    public Image? avatarImg;
    public Node? tabFocusLineImg;
    public UIChangeAvatarController? uiChangeAvatarController;
    public UIChangeFrameController? uiChangeFrameController;
    public Button? changeAvatarBtn;
    public Button? changeFrameBtn;
    public Text? changeAvatarTxt;
    public Text? changeFrameTxt;
    /// <summary>
    /// The avatar fields and frameValue hold the last saved choice, not the previewed one, which
    /// lives only in the player's model until it is saved.
    /// </summary>
    public string avatarValue = string.Empty;
    public UserAvatarType avatarType;
    public int frameValue;
    public Button? okBtn;
    public Text? okTxt;
    /// <summary>
    /// The highlighted cell of each grid. It is unmarked when another is chosen, and pressed again
    /// after a save to refresh the confirm button.
    /// </summary>
    public UIChangeAvatarItemController? currentUIChangeAvatarItemController;
    public UIChangeFrameItemController? currentUIChangeFrameItemController;

    /// <summary>Where the marker sits above or below a tab button's position (layout setting).</summary>
    public float tabFocusOffsetY = 100;

    /// <summary>The open tab's background (second edition), none in the first.</summary>
    public Image? changeAvatarTabImg;
    public Image? changeFrameTabImg;

    /// <summary>
    /// Null while there is no game manager or no player data, so each handler reads it afresh and
    /// gives up quietly on null.
    /// </summary>
    private static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>The profile cache of this edition's profile popup, patched after a save.</summary>
    protected virtual Dictionary<string, UserBase> ProfileCache => UIPlayerInfoPopup.UserBaseDic;

    protected virtual Color TabActiveColor => buttonActiveNameColor;

    protected virtual Color TabInactiveColor => buttonInactiveNameColor;

    /// <summary>The first edition colours the confirm text by its state; the second keeps it.</summary>
    protected virtual bool ColoursConfirmText => true;

    /// <summary>
    /// Read from the avatar grid's own node instead of a separate flag, so it is false when that
    /// grid is not set. PressOk uses it to pick the request.
    /// </summary>
    public bool IsAvatarTab => uiChangeAvatarController != null && uiChangeAvatarController.Node.ActiveSelf;

    public override void OnCustomShow(object?[] instantiateData)
    {
        var user = Me;
        if (user == null) return;
        // Removing a handler that is not attached does nothing, so this makes a second show
        // without a hide end with one subscription per event, not two.
        Unsubscribe(user);
        user.OnUpdateDisplayName += UpdateName;
        user.UserCurrency.OnUpdateExp += UpdateExp;
        user.UserAvatar.OnUpdateTexture += UpdateAvatar;
        user.UserFrame.OnUpdateTexture += UpdateFrame;
        // The events report only later changes, so the header is drawn once by hand.
        UpdateName();
        UpdateExp();
        UpdateAvatar();
        UpdateFrame();
        // The baseline has to be taken before a tab opens or a cell is pressed, because a press
        // overwrites these values in the model.
        avatarType = user.UserAvatar.AvatarType;
        avatarValue = user.UserAvatar.Value;
        frameValue = user.UserFrame.Value;
        // until a grid marks the worn cell, the choice is the saved one
        ShowConfirm(ConfirmStateOf(isSaved: true, isUsable: true));
        // Reopens the tab whose grid is active. It runs after the default confirm state is set, so
        // a state set by the grid is not overwritten.
        if (IsAvatarTab) PressAvatar();
        else PressFrame();
    }

    public override void OnCustomHide()
    {
        var user = Me;
        if (user == null) return;
        // Detached before the rollback, so the writes below do not redraw this popup's header as
        // it hides.
        Unsubscribe(user);
        // With "3" saved and "7" previewed, hiding writes "3" back. Had "7" been saved,
        // avatarValue would be "7" as well and nothing would be written.
        if (user.UserAvatar.AvatarType != avatarType || user.UserAvatar.Value != avatarValue)
        {
            user.UserAvatar.AvatarType = avatarType;
            user.UserAvatar.Value = avatarValue;
        }
        if (user.UserFrame.Value != frameValue) user.UserFrame.Value = frameValue;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    /// <summary>
    /// Mirrors the subscriptions in OnCustomShow. A handler added there but not here would stay
    /// attached to the player after the popup hides.
    /// </summary>
    private void Unsubscribe(ApplicationUser user)
    {
        user.OnUpdateDisplayName -= UpdateName;
        user.UserCurrency.OnUpdateExp -= UpdateExp;
        user.UserAvatar.OnUpdateTexture -= UpdateAvatar;
        user.UserFrame.OnUpdateTexture -= UpdateFrame;
    }

    private void UpdateName()
    {
        if (displayNameTxt != null && Me is { } user) displayNameTxt.Content = user.DisplayName;
    }

    /// <summary>
    /// Level, bar and text are all worked out by ShowLevel from the experience total and the game
    /// configuration; without a configuration the old figures stay.
    /// </summary>
    private void UpdateExp()
    {
        if (Me is { } user && GameManager.Instance?.ConfigGame is { } config)
            UIPlayerInfoPopup.ShowLevel(config, user.UserCurrency.Exp, levelTxt, levelSlider, expTxt);
    }

    private void UpdateAvatar()
    {
        if (avatarImg != null && Me is { } user) avatarImg.Sprite = user.UserAvatar.Spr;
    }

    private void UpdateFrame()
    {
        if (frameImg == null || Me is not { } user) return;
        frameImg.Sprite = user.UserFrame.Spr;
        // With no frame sprite the image is switched off, so no empty picture is drawn over the
        // avatar.
        frameImg.Enabled = frameImg.Sprite != null;
    }

    // ---- tabs ----

    public void PressAvatar() => OpenTab(avatar: true);

    public void PressFrame() => OpenTab(avatar: false);

    /// <summary>
    /// Moves the marker, swaps the grids and repaints both tabs. Parts that are not set are
    /// skipped.
    /// </summary>
    private void OpenTab(bool avatar)
    {
        var open = avatar ? changeAvatarBtn : changeFrameBtn;
        if (tabFocusLineImg != null && open != null)
        {
            // The marker takes the button's X, and its Y plus the offset: a button at Y -40 with
            // an offset of 100 puts it at 60. Its own Z is kept, so its depth does not change.
            var at = open.Node.LocalPosition;
            tabFocusLineImg.LocalPosition = new Vector3(at.X, at.Y + tabFocusOffsetY, tabFocusLineImg.LocalPosition.Z);
        }
        // The open tab's button is locked and the other one freed, so a press can only switch
        // tabs.
        if (changeAvatarBtn != null) changeAvatarBtn.Interactable = !avatar;
        if (changeFrameBtn != null) changeFrameBtn.Interactable = avatar;
        if (avatar)
        {
            // Which grid is active also decides what PressOk saves, so the two must not be left
            // showing together.
            uiChangeFrameController?.Hide();
            uiChangeAvatarController?.Show();
        }
        else
        {
            uiChangeAvatarController?.Hide();
            uiChangeFrameController?.Show();
        }
        PaintTab(changeAvatarTxt, changeAvatarTabImg, avatar);
        PaintTab(changeFrameTxt, changeFrameTabImg, !avatar);
    }

    private void PaintTab(Text? text, Image? background, bool open)
    {
        if (text != null) text.Color = open ? TabActiveColor : TabInactiveColor;
        if (background != null) background.Alpha = open ? 1 : 0;
    }

    // ---- choosing ----

    public virtual void PressChooseAvatar(UIChangeAvatarItemController? cell)
    {
        var user = Me;
        // The cell may be null: OnAvatarSaved passes the current cell, and there is none until one
        // has been chosen.
        if (cell == null || user == null) return;
        var socialId = user.UserExternal.FacebookId;
        // An empty id means that no social account is linked. Nothing is previewed then, and the
        // highlight and confirm button stay as they were.
        if (cell.IsFacebook && socialId.Length == 0)
        {
            // Inside a room the login is not started; the press is only logged.
            if (NetworkingAPI.InRoom) xDebug.Log(NeedSocialLinkLog);
            else LinkSocialAccount();
            return;
        }
        if (cell.IsFacebook)
        {
            user.UserAvatar.AvatarType = UserAvatarType.Facebook;
            user.UserAvatar.Value = socialId;
        }
        else if (cell.Item is { } row)
        {
            // A basic avatar is stored as its row id in culture-independent text, so row 12
            // becomes "12" and can be compared with avatarValue as a string.
            user.UserAvatar.AvatarType = UserAvatarType.Basic;
            user.UserAvatar.Value = row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            return;
        }
        // Type and value must both match, since a social id and a row id are both plain strings.
        bool saved = user.UserAvatar.AvatarType == avatarType && user.UserAvatar.Value == avatarValue;
        ShowConfirm(ConfirmStateOf(saved, cell.IsUsable));
        // The old cell is unmarked before the new one is marked. After a save both are the same
        // cell, and the reverse order would leave it unmarked.
        currentUIChangeAvatarItemController?.SetSelected(false);
        currentUIChangeAvatarItemController = cell;
        cell.SetSelected(true);
    }

    /// <summary>
    /// Works like the avatar choice, but a frame is identified by its numeric row id alone, and a
    /// cell without a row is ignored.
    /// </summary>
    public virtual void PressChooseFrame(UIChangeFrameItemController? cell)
    {
        var user = Me;
        if (cell?.Item is not { } row || user == null) return;
        user.UserFrame.Value = row.Id;
        ShowConfirm(ConfirmStateOf(user.UserFrame.Value == frameValue, cell.IsUsable));
        currentUIChangeFrameItemController?.SetSelected(false);
        currentUIChangeFrameItemController = cell;
        cell.SetSelected(true);
    }

    /// <summary>The confirm button's text key and whether it can be pressed, for a choice.</summary>
    public readonly record struct ConfirmState(string Key, bool Interactable);

    /// <summary>The saved choice is "in use"; another one is "use" when it can be worn, else "not owned".</summary>
    public static ConfirmState ConfirmStateOf(bool isSaved, bool isUsable) =>
        isSaved ? new(LocalizationConstanceId.equiped_btn, false)
        : isUsable ? new(LocalizationConstanceId.equip_btn, true)
        : new(LocalizationConstanceId.not_owned_btn, false);

    /// <summary>
    /// Applies text, colour and pressability from a single state, so they cannot disagree.
    /// </summary>
    private void ShowConfirm(ConfirmState state)
    {
        if (okTxt != null)
        {
            okTxt.Content = LocalizationManager.GetText(state.Key);
            if (ColoursConfirmText) okTxt.Color = state.Interactable ? okBtnActiveNameColor : okBtnInactiveNameColor;
        }
        if (okBtn != null) okBtn.Interactable = state.Interactable;
    }

    // ---- social link ----

    private void LinkSocialAccount()
    {
        // Runs in two steps: the social login yields an access token, then the game server is
        // asked to authenticate with it. A cancel or an error ends it before the server is
        // contacted.
        FacebookManager.LogInWithReadPermissions((cancelled, error) =>
        {
            if (cancelled)
            {
                UIManager.ShowLoading(false);
                ShowSocialFailure(LocalizationManager.GetText(LocalizationConstanceId.facebook_cancel_login_failed_title));
                return;
            }
            if (!string.IsNullOrEmpty(error))
            {
                UIManager.ShowLoading(false);
                ShowSocialFailure(error);
                return;
            }
            NetworkingAPI.FacebookAuthentication(PlatformServices.SocialLogin?.AccessToken ?? string.Empty, response =>
            {
                // Runs for refused logins too, before this method looks at the code itself.
                UILoadingView.CheckLoginResponse(response);
                if ((response.ScriptData.GetInt("e") ?? 0) != 0)
                {
                    // When the server refuses, the social session is dropped as well, so the two
                    // sides do not end up half linked.
                    FacebookManager.Logout();
                    return;
                }
                UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Facebook;
                // The press goes to the popup that ShowPopup returns, which need not be this
                // instance. It passes the same FacebookId check and only previews the picture;
                // saving still needs the confirm button.
                if (UIManager.ShowPopup(UIPopupConstanceId.UIChangeAvatarPopup, []) is UIChangeAvatarPopup chooser &&
                    chooser.uiChangeAvatarController?.facebookAvatarItemController is { } social)
                {
                    chooser.PressChooseAvatar(social);
                }
            }, _ => UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title)));
        });
    }

    /// <summary>The social login's failure box (shared with the settings' link).</summary>
    public static void ShowSocialFailure(string reason) =>
        UIManager.MessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(LocalizationConstanceId.login_failed_title).Replace("$reason", reason, StringComparison.Ordinal), true, null);

    // ---- saving ----

    public void PressOk()
    {
        var user = Me;
        if (user == null) return;
        if (IsAvatarTab)
            NetworkingAPI.ChangeAvatar((int)user.UserAvatar.AvatarType, user.UserAvatar.Value, OnAvatarSaved, OnAvatarFailed);
        else
            NetworkingAPI.ChangeFrame(user.UserFrame.Value, OnFrameSaved, OnFrameFailed);
    }

    /// <summary>
    /// Built from the baseline, for example "ChangeAvatar_Basic_12". After a successful save it
    /// must be read once the baseline has moved, or it would name the previous avatar.
    /// </summary>
    private string AvatarContent => "ChangeAvatar_" + avatarType + "_" + avatarValue;

    private void OnAvatarSaved(OperationResponse response)
    {
        var user = Me;
        if (user == null) return;
        // A reply without "e" counts as 0, which is success.
        int e = response.ScriptData.GetInt("e") ?? 0;
        if (e != 0)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(e == 1 ? LocalizationConstanceId.id_invalid_title : LocalizationConstanceId.error_title));
            FirebaseManager.LogCustom(AnalyticsScreen, AvatarContent, UILoadingView.CodeName<ChangeAvatarErrorCode>(e));
            return;
        }
        // The baseline moves before the cell is pressed again. That press then finds the choice
        // equal to the saved one and turns the button to "in use"; a later hide has nothing to
        // roll back.
        avatarType = user.UserAvatar.AvatarType;
        avatarValue = user.UserAvatar.Value;
        PressChooseAvatar(currentUIChangeAvatarItemController);
        // Only an entry that is already cached is patched; none is created here.
        if (ProfileCache.TryGetValue(user.UserId, out var profile))
        {
            profile.UserAvatar.AvatarType = avatarType;
            profile.UserAvatar.Value = avatarValue;
        }
        // the player's own summary too, so chat rows and seats show the new picture
        if (CachedSummary(user.UserId) is { } unit)
        {
            unit.UserAvatar.AvatarType = user.UserAvatar.AvatarType;
            unit.UserAvatar.Value = user.UserAvatar.Value;
        }
        FirebaseManager.LogCustom(AnalyticsScreen, AvatarContent, "");
    }

    /// <summary>
    /// Reached when the request itself fails. The baseline is untouched, so the preview stays up
    /// for another try and is undone on hide.
    /// </summary>
    private void OnAvatarFailed(OperationResponse response)
    {
        UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
        FirebaseManager.LogCustom(AnalyticsScreen, AvatarContent, response.ReturnCode.ToString());
    }

    private void OnFrameSaved(OperationResponse response)
    {
        var user = Me;
        if (user == null) return;
        int e = response.ScriptData.GetInt("e") ?? 0;
        if (e == 0)
        {
            // Same order as for the avatar: baseline first, then the repeated press that refreshes
            // the confirm button.
            frameValue = user.UserFrame.Value;
            PressChooseFrame(currentUIChangeFrameItemController);
            if (ProfileCache.TryGetValue(user.UserId, out var profile)) profile.UserFrame.Value = frameValue;
            if (CachedSummary(user.UserId) is { } unit) unit.UserFrame.Value = user.UserFrame.Value;
        }
        else
        {
            UIManager.MessageBanner(LocalizationManager.GetText(e == 1 ? LocalizationConstanceId.id_invalid_title : LocalizationConstanceId.error_title));
        }
        // Logged for success and refusal alike, with the code's name as the result.
        FirebaseManager.LogCustom(AnalyticsScreen, "ChangeFrame_" + frameValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            UILoadingView.CodeName<ChangeFrameErrorCode>(e));
    }

    private void OnFrameFailed(OperationResponse response)
    {
        UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.error_title));
        FirebaseManager.LogCustom(AnalyticsScreen, "ChangeFrame_" + frameValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            response.ReturnCode.ToString());
    }

    /// <summary>
    /// Null when the manager, the cache or the player's entry is absent. The comparison with true
    /// turns a missing cache into "not found".
    /// </summary>
    private static UserUnit? CachedSummary(string userId) =>
        GameManager.Instance?.GameCache?.UserUnitCache.TryGetValue(userId, out var cell) == true ? cell.Data : null;

    public void PressChangeDisplayName()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UIChangeDisplayNamePopup, []);
        FirebaseManager.LogCustom(AnalyticsScreen, "PressChangeDisplayName", "");
    }
}

/// <summary>The "e" of "changeAvatar".</summary>
public enum ChangeAvatarErrorCode
{
    Ok = 0,
    /// <summary>
    /// OnAvatarSaved compares with a literal 1, so this number and that test must change together.
    /// </summary>
    AvatarInvalid = 1,
}

/// <summary>The "e" of "changeFrame".</summary>
public enum ChangeFrameErrorCode
{
    Ok = 0,
    /// <summary>
    /// OnFrameSaved likewise tests for a literal 1.
    /// </summary>
    FrameInvalid = 1,
}
