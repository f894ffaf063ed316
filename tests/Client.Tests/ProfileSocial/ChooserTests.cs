/*
 * Covers the popup in which a player picks an avatar or a frame: the order of the rows, the text
 * of the confirm button, the preview and the save. Choosing a cell writes the item straight into
 * kit.User, which is the preview; closing the popup puts the earlier item back unless a save was
 * accepted in between. A save is a request whose successful reply also patches the cached profile
 * and the player's cached summary. The tests open the popup through Open, choose a cell, press OK
 * where needed and feed the reply by hand.
 */
using Client.Tests.ServerLink;
using Common;
using Config;
using Networking;

namespace Client.Tests.ProfileSocial;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// UIPlayerInfoPopup.UserBaseDic is static.
/// </summary>
[Collection("Global")]
public sealed class ChooserTests : IDisposable
{
    private readonly ProfileKit kit = new();

    /// <summary>
    /// The player wears avatar 1, which is not among the ids added as owned, and frame 0. The tests
    /// below use avatar 5 and frame 2 as owned items that are not worn.
    /// </summary>
    public ChooserTests()
    {
        kit.User.UserId = FacadeKit.Me;
        kit.User.AvatarItem.AddRange([0, 5]);
        kit.User.FrameItem.AddRange([0, 2]);
        kit.User.UserAvatar.AvatarType = UserAvatarType.Basic;
        kit.User.UserAvatar.Value = "1";
        kit.User.UserFrame.Value = 0;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The host runs briefly after the popup opens, before the tests read the cells of the grid.
    /// </summary>
    private UIChangeAvatarPopup Open()
    {
        var popup = kit.Show<UIChangeAvatarPopup>(UIPopupConstanceId.UIChangeAvatarPopup);
        kit.Host.Run(0.2);
        return popup;
    }

    private static string Ids<T>(IEnumerable<T> rows) where T : ConfigItem => string.Join(",", rows.Select(r => r.Id));

    [Fact]
    public void Rows_are_free_or_owned_first_each_group_in_table_order_and_withheld_rows_never()
    {
        // Row 5 is owned but marked IsRepair, so it is left out. Rows 2 and 6 are free and 3 is
        // owned; they form one group in table order, with no split between free and owned. Rows 1
        // and 4 follow as locked.
        var table = new Config<AvatarItem>("AvatarItemConfig", "{\"Version\":1,\"Items\":[{\"Id\":1},{\"Id\":2,\"IsFree\":true},{\"Id\":3}," +
            "{\"Id\":4},{\"Id\":5,\"IsRepair\":true},{\"Id\":6,\"IsFree\":true}]}");
        var ordered = UIChooserGrid<AvatarItem, UIChangeAvatarItemController>.Order(table.Items, [3, 5], r => r.IsRepair, r => r.IsFree);
        Assert.Equal("2,3,6,1,4", Ids(ordered));
    }

    /// <summary>
    /// Being saved outranks being usable: an item in use reads as in use even if it is no longer
    /// usable. The button can be pressed in one case, a usable item that is not yet saved.
    /// </summary>
    [Theory]
    [InlineData(true, true, LocalizationConstanceId.equiped_btn, false)]
    [InlineData(true, false, LocalizationConstanceId.equiped_btn, false)]
    [InlineData(false, true, LocalizationConstanceId.equip_btn, true)]
    [InlineData(false, false, LocalizationConstanceId.not_owned_btn, false)]
    public void The_confirm_button_says_in_use_use_or_not_owned(bool saved, bool usable, string key, bool interactable) =>
        Assert.Equal(new UIChangeAvatarPopup.ConfirmState(key, interactable), UIChangeAvatarPopup.ConfirmStateOf(saved, usable));

    [Fact]
    public void The_grid_marks_the_worn_avatar_and_locks_what_is_neither_free_nor_owned()
    {
        var popup = Open();
        var grid = popup.uiChangeAvatarController!;
        // Inactive cells are skipped, so the positions below match what the player sees.
        var cells = grid.uIChangeAvatarItemControllerLst.Where(c => c.Node.ActiveSelf).ToList();
        // Id 5 comes before 4 because it is owned and 4 is locked. That puts the worn avatar 1 at
        // index 1, the owned 5 at index 4 and the locked 4 at index 5.
        Assert.Equal("0,1,2,3,5,4", Ids(cells.Take(6).Select(c => c.Item!)));
        Assert.Same(cells[1], popup.currentUIChangeAvatarItemController);
        Assert.Equal(1, cells[1].selectImg!.Alpha);
        Assert.False(cells[4].lockTransf!.ActiveSelf);
        Assert.True(cells[5].lockTransf!.ActiveSelf);
        Assert.Equal((ProfileKit.Text(LocalizationConstanceId.equiped_btn), false), (popup.okTxt!.Content, popup.okBtn!.Interactable));
    }

    [Fact]
    public void A_locked_frame_previews_everywhere_until_the_popup_closes_and_cannot_be_saved()
    {
        var popup = Open();
        popup.PressFrame();
        kit.Host.Run(0.2);
        // Frame 3 is not among the owned frames 0 and 2. The null check lets the search pass over
        // cells without an item.
        var locked = popup.uiChangeFrameController!.uIChangeFrameItemControllerLst.First(c => c.Item?.Id == 3);
        popup.PressChooseFrame(locked);
        // The preview is written into the user's own data, so whatever reads the frame from there
        // shows it before any save.
        Assert.Equal(3, kit.User.UserFrame.Value);
        Assert.Equal((ProfileKit.Text(LocalizationConstanceId.not_owned_btn), false), (popup.okTxt!.Content, popup.okBtn!.Interactable));
        popup.PressClose();
        kit.Host.Run(0.5);
        Assert.Equal(0, kit.User.UserFrame.Value);

        // it reopens on the tab it was closed on
        popup = Open();
        Assert.False(popup.IsAvatarTab);
    }

    [Fact]
    public void A_saved_avatar_stays_after_closing_and_patches_the_profile_and_the_own_summary()
    {
        // The profile and the summary sit in two separate caches, so both are seeded and both are
        // checked after the save.
        var summary = new UserUnit { UserId = FacadeKit.Me };
        kit.Facade.Cache.UserUnitCache[FacadeKit.Me] = new CacheItem<UserUnit> { Data = summary };
        var profile = new UserBase { UserId = FacadeKit.Me };
        UIPlayerInfoPopup.UserBaseDic[FacadeKit.Me] = profile;
        var popup = Open();
        var owned = popup.uiChangeAvatarController!.uIChangeAvatarItemControllerLst.First(c => c.Item?.Id == 5);
        popup.PressChooseAvatar(owned);
        Assert.Equal((ProfileKit.Text(LocalizationConstanceId.equip_btn), true), (popup.okTxt!.Content, popup.okBtn!.Interactable));
        popup.PressOk();
        var save = kit.LastOf("changeAvatar");
        // The id travels as a string next to the avatar type, where 0 stands for the basic kind.
        Assert.Equal((0, "5"), (save.scriptData.GetInt("AvatarType"), save.scriptData.GetString("Value")));
        ProfileKit.Reply(save, "{\"e\":0}");
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.equiped_btn), popup.okTxt.Content);
        Assert.Equal(("5", "5"), (profile.UserAvatar.Value, summary.UserAvatar.Value));
        popup.PressClose();
        kit.Host.Run(0.5);
        // The accepted save replaces the item that closing would restore, so 5 stays.
        Assert.Equal("5", kit.User.UserAvatar.Value);
    }

    [Fact]
    public void The_own_summary_is_patched_even_without_a_cached_profile()
    {
        // This test puts no profile into UserBaseDic, so the patch of the summary must not depend
        // on finding one.
        var summary = new UserUnit { UserId = FacadeKit.Me };
        kit.Facade.Cache.UserUnitCache[FacadeKit.Me] = new CacheItem<UserUnit> { Data = summary };
        var popup = Open();
        popup.PressFrame();
        kit.Host.Run(0.2);
        popup.PressChooseFrame(popup.uiChangeFrameController!.uIChangeFrameItemControllerLst.First(c => c.Item?.Id == 2));
        popup.PressOk();
        ProfileKit.Reply(kit.LastOf("changeFrame"), "{\"e\":0}");
        Assert.Equal(2, summary.UserFrame.Value);
    }

    [Theory]
    [InlineData("{\"e\":1}", 0, LocalizationConstanceId.id_invalid_title)]
    [InlineData("{\"e\":7}", 0, LocalizationConstanceId.error_title)]
    [InlineData("{}", 1, LocalizationConstanceId.error_title)]
    public void A_refused_save_is_told_and_the_preview_ends_with_the_popup(string reply, int envelope, string banner)
    {
        var popup = Open();
        popup.PressChooseAvatar(popup.uiChangeAvatarController!.uIChangeAvatarItemControllerLst.First(c => c.Item?.Id == 5));
        popup.PressOk();
        ProfileKit.Reply(kit.LastOf("changeAvatar"), reply, envelope);
        Assert.Equal(ProfileKit.Text(banner), kit.LastBanner);
        // The refusal does not undo the preview; avatar 5 stays until the popup closes, and then
        // avatar 1 returns.
        Assert.Equal("5", kit.User.UserAvatar.Value);
        popup.PressClose();
        kit.Host.Run(0.5);
        Assert.Equal("1", kit.User.UserAvatar.Value);
    }

    [Fact]
    public void The_social_cell_is_savable_once_linked_and_links_first_otherwise_except_in_a_room()
    {
        var popup = Open();
        var social = popup.uiChangeAvatarController!.facebookAvatarItemController!;
        // Inside a room, a press on the social cell without a linked account must neither change
        // the avatar nor start a login.
        FacadeKit.Join("{\"RoomId\":7,\"Players\":[{\"PlayerId\":0,\"UserId\":\"me\"}],\"Lookers\":[]}");
        popup.PressChooseAvatar(social);
        Assert.Equal("1", kit.User.UserAvatar.Value);
        Assert.Empty(kit.SentOf("login"));

        // Once an account is linked, the same press works although the room is still joined. The
        // avatar's Value takes the linked id; that the room is also number 7 plays no part.
        kit.User.UserExternal.FacebookId = "7";
        popup.PressChooseAvatar(social);
        Assert.Equal((UserAvatarType.Facebook, "7"), (kit.User.UserAvatar.AvatarType, kit.User.UserAvatar.Value));
        Assert.Equal((ProfileKit.Text(LocalizationConstanceId.equip_btn), true), (popup.okTxt!.Content, popup.okBtn!.Interactable));
    }
}
