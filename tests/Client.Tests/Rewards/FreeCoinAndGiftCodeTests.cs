/*
 * Tests the ways a player receives coins and gifts outside play: FreeCoinTests covers the video
 * offer and the daily coins, GiftCodeTests the code entry and its result popup. RewardKit plays
 * the server, with Reply and TimeOut ending a request and CountOf and LastOf reading what was
 * sent. Many checks turn on timing: a reply's currency balance may be held back until the flying
 * icons land, so a test reads it right after the reply and again after kit.Run(0.6). Other parts
 * of a reply, such as quest counters and next times, are stored at once.
 */
using Common;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.Rewards;

[Collection("Global")]
public sealed class FreeCoinTests : IDisposable
{
    private readonly RewardKit kit = new();

    /// <summary>
    /// The amounts for the video offer (2,500) and the daily coins (1,200) come from configuration.
    /// From a start of 300 they give the balances the replies carry, 2800 and 1500.
    /// </summary>
    public FreeCoinTests()
    {
        kit.Config.UpdateOtherConfigVersion(DataObject.ParseJson("{\"Version\":2,\"CoinFree2\":2500,\"CoinFree3\":1200}"));
        kit.Currency.Coin = 300;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Puts up the screen the coins fly to; a test that expects a flight calls this before showing
    /// its popup.
    /// </summary>
    private UIMainScreenView MainScreen()
    {
        var main = (UIMainScreenView)UIManager.ShowView(UIViewConstanceId.UIMainScreenView, [])!;
        kit.Run(0.3);
        return main;
    }

    [Fact]
    public void The_video_offer_names_its_amount_then_the_video_then_the_request_flies_the_coins_to_the_main_screen()
    {
        MainScreen();
        var popup = kit.Show<UIGetFreeCoinPopup>(UIPopupConstanceId.UIGetFreeCoinPopup);
        Assert.Equal("Watch a short video to get 2,500 coins", popup.contentTxt!.Content);
        Assert.Contains(("Show", ""), kit.Events(UIGetFreeCoinPopup.AnalyticsName));
        kit.WhenVideoReady();
        popup.PressOk();
        // The press alone sends nothing; the request may go out only after the video has been
        // watched.
        Assert.Equal(0, kit.CountOf(OperationCode.GetFreeCoin));
        kit.Until(() => kit.CountOf(OperationCode.GetFreeCoin) == 1, "the request after the video");

        // Any recognisable value will do: the reply leaves this field out, and a missing field
        // must not overwrite what the client holds.
        var old = kit.User.TsNextFreeCoin2 = 12345;
        var coins = new List<string>();
        CurrencyEffectManager.OnUpdateCoinChange += coins.Add;
        kit.Reply(OperationCode.GetFreeCoin, "{\"e\":0,\"UserCurrency\":{\"Coin\":2800},\"UserDailyQuest\":{\"1\":3}}");
        Assert.Equal(old, kit.User.TsNextFreeCoin2); // the reply named no next time
        Assert.Equal(3, kit.User.UserDailyQuest._1);
        // The coins are still in the air here. The daily quest counter from the same reply is
        // already in place, so only the balance waits.
        Assert.Equal(300, kit.Currency.Coin);
        kit.Run(0.6);
        Assert.Equal(2800, kit.Currency.Coin);
        Assert.NotEmpty(coins);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIGetFreeCoinPopup));
        // The whole sequence is compared, so an extra or missing event fails too. The reward
        // earned from the video is recorded apart from the final success, whose error is empty.
        Assert.Equal([("Show", ""), ("PressOk", "OkUserEarnedReward"), ("PressOk", "")], kit.Events(UIGetFreeCoinPopup.AnalyticsName));
    }

    [Fact]
    public void An_unwatched_video_keeps_the_offer_and_the_daily_limit_closes_it()
    {
        var popup = kit.Show<UIGetFreeCoinPopup>(UIPopupConstanceId.UIGetFreeCoinPopup);
        kit.WhenVideoReady();
        popup.PressOk();
        kit.Host.Tick(3);
        // Closes the video after a few ticks, before it has earned its reward.
        kit.Host.Click("StandInAd/Close");
        kit.Until(() => kit.Banner != null, "the banner");
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.ads_need_done_title), kit.Banner);
        Assert.True(kit.IsShown(UIPopupConstanceId.UIGetFreeCoinPopup));

        // Both values are needed: the count stands at the limit, and the reset time lies at the
        // next midnight, so the count still applies today.
        AdsManager.ADS_COUNT = AdsManager.LIMIT_ADS_PER_DAY;
        AdsManager.TS_NEXT_RESET_ADS = Helper.CustomDateTime.Tomorrow0hMillitime();
        popup.PressOk();
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIGetFreeCoinPopup));
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.ads_today_limit_title), kit.Banner);
    }

    /// <summary>
    /// Right after the reply the first case still has 300 coins and the second already 1500; after
    /// the run both have 1500. The second case uses a bare number to stand for an edition value
    /// other than the first.
    /// </summary>
    [Theory]
    [InlineData(ChineseChessSkinType.RIZoza, false)]
    [InlineData((ChineseChessSkinType)2, true)]
    public void The_daily_coins_fly_to_the_main_screen_and_any_other_edition_value_stores_them_at_once(ChineseChessSkinType edition, bool atOnce)
    {
        MainScreen();
        kit.Config.chineseChessSkinType = edition;
        var popup = kit.Show<UIDailyGetFreeCoinPopup>(UIPopupConstanceId.UIDailyGetFreeCoinPopup);
        Assert.Equal("Here are 1,200 free coins for today", popup.contentTxt!.Content);
        popup.PressOk();
        // One day in milliseconds after the kit's clock. This time is stored at once in both
        // cases, whether or not the coins fly.
        var next = kit.Now + 86_400_000;
        kit.Reply(OperationCode.GetFreeCoin3, "{\"e\":0,\"UserCurrency\":{\"Coin\":1500},\"TsNextFreeCoin3\":" + next + "}");
        Assert.Equal(atOnce ? 1500 : 300, kit.Currency.Coin);
        Assert.Equal(next, kit.User.TsNextFreeCoin3);
        kit.Run(0.6);
        Assert.Equal(1500, kit.Currency.Coin);
        Assert.Empty(kit.Events(UIDailyGetFreeCoinPopup.AnalyticsName)); // only failures are recorded
    }

    [Fact]
    public void A_refused_or_failed_request_closes_either_popup_with_the_error_and_changes_nothing()
    {
        var daily = kit.Show<UIDailyGetFreeCoinPopup>(UIPopupConstanceId.UIDailyGetFreeCoinPopup);
        daily.PressOk();
        kit.Reply(OperationCode.GetFreeCoin3, "{\"e\":5}");
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIDailyGetFreeCoinPopup));
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.error_title), kit.Banner);
        // Code 5 shows the player the general error text, while analytics keeps its specific name.
        Assert.Equal([("PressOk", "CanNotReceiveNow")], kit.Events(UIDailyGetFreeCoinPopup.AnalyticsName));
        // The refusal closed the popup, so it has to be shown afresh for the timeout case.
        daily = kit.Show<UIDailyGetFreeCoinPopup>(UIPopupConstanceId.UIDailyGetFreeCoinPopup);
        daily.PressOk();
        kit.TimeOut(OperationCode.GetFreeCoin3);
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIDailyGetFreeCoinPopup));
        Assert.Equal(300, kit.Currency.Coin);
    }
}

[Collection("Global")]
public sealed class GiftCodeTests : IDisposable
{
    private readonly RewardKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Sets the text directly and presses send. This passes by the field's own typing limit, so the
    /// length check behind the button is what gets tested.
    /// </summary>
    private UIEnterGiftCodePopup Enter(string typed)
    {
        var popup = kit.Show<UIEnterGiftCodePopup>(UIPopupConstanceId.UIEnterGiftCodePopup);
        popup.giftCodeField!.SetTextWithoutNotify(typed);
        popup.PressSend();
        return popup;
    }

    /// <summary>
    /// Length is counted after trimming: "   abcde   " has eleven characters as typed but five once
    /// trimmed, so it is refused. The last case has twenty-one, one too many. Null means the code
    /// is not acceptable.
    /// </summary>
    [Theory]
    [InlineData("  Spring2025 ", "spring2025")]
    [InlineData("ABCDEF", "abcdef")]
    [InlineData("abcde", null)]
    [InlineData("   abcde   ", null)]
    [InlineData("abcdefghij0123456789x", null)]
    public void A_code_is_trimmed_and_lower_cased_and_must_then_have_6_to_20_characters(string typed, string? sent) =>
        Assert.Equal(sent, UIEnterGiftCodePopup.Normalise(typed));

    [Fact]
    public void A_code_of_the_wrong_length_is_refused_here_and_a_good_one_sent_as_it_is_normalised()
    {
        Enter(" abcde ");
        Assert.Equal(0, kit.CountOf(OperationCode.EnterGiftCode));
        Assert.Equal("Gift code must be 6 to 20 characters", kit.Banner);
        // A code refused on the client leaves no trace: neither a request nor an analytics event.
        Assert.Empty(kit.Events(UIEnterGiftCodePopup.AnalyticsName));
        var popup = Enter(" Spring2025 ");
        Assert.Equal("spring2025", kit.LastOf(OperationCode.EnterGiftCode).scriptData!.GetString("GiftCode"));
        // No reply has been given yet, so the loading cover must still be up.
        Assert.True(popup.uiLoadingController!.IsShowing);
    }

    [Fact]
    public void The_field_takes_twenty_characters()
    {
        var popup = kit.Show<UIEnterGiftCodePopup>(UIPopupConstanceId.UIEnterGiftCodePopup);
        kit.Host.Click(popup.giftCodeField!.Node);
        // Twenty-three keys are typed; the field keeps the first twenty and drops the rest.
        kit.Host.TypeText("abcdefghij0123456789xyz");
        Assert.Equal("abcdefghij0123456789", popup.giftCodeField.Text);
    }

    /// <summary>
    /// The first three codes share one banner, so the player is not told which applies, while
    /// analytics records each by its own name. Code 7 has no name and is recorded as its number.
    /// </summary>
    [Theory]
    [InlineData(1, LocalizationConstanceId.gift_code_does_not_exist_failed_title, "GiftCodeExpired")]
    [InlineData(2, LocalizationConstanceId.gift_code_does_not_exist_failed_title, "GiftCodeDoesNotExist")]
    [InlineData(3, LocalizationConstanceId.gift_code_does_not_exist_failed_title, "GiftCodeLimited")]
    [InlineData(7, LocalizationConstanceId.error_title, "7")]
    public void A_refused_code_leaves_the_popup_and_its_text_as_they_were(int e, string banner, string error)
    {
        var popup = Enter("spring2025");
        kit.Reply(OperationCode.EnterGiftCode, "{\"e\":" + e + "}");
        Assert.Equal(RewardKit.Text(banner), kit.Banner);
        Assert.True(kit.IsShown(UIPopupConstanceId.UIEnterGiftCodePopup));
        Assert.Equal("spring2025", popup.giftCodeField!.Text);
        Assert.False(popup.uiLoadingController!.IsShowing);
        Assert.Equal(error, kit.Events(UIEnterGiftCodePopup.AnalyticsName).Single().Error);
    }

    [Fact]
    public void Analytics_never_gets_the_code_itself()
    {
        Enter("Spring2025");
        kit.Reply(OperationCode.EnterGiftCode, "{\"e\":2}");
        var content = kit.Events(UIEnterGiftCodePopup.AnalyticsName).Single().Content;
        Assert.StartsWith("PressOk_", content);
        // Compared without regard to case, so neither the spelling typed nor the lower-cased form
        // sent to the server may appear.
        Assert.DoesNotContain("spring2025", content, StringComparison.OrdinalIgnoreCase);
        Enter("spring2025");
        kit.Reply(OperationCode.EnterGiftCode, "{\"e\":2}");
        // "Spring2025" and "spring2025" normalise to the same code, so what stands in its place
        // after "PressOk_" must be the same both times.
        Assert.Equal(content, kit.Events(UIEnterGiftCodePopup.AnalyticsName)[1].Content); // one code's uses still group
    }

    [Fact]
    public void An_accepted_code_shows_its_gifts_owns_its_items_at_once_and_flies_coins_experience_then_gems_on_ok()
    {
        (kit.Currency.Coin, kit.Currency.Gem, kit.Currency.Exp) = (1000, 10, 50);
        kit.User.AvatarItem.Clear();
        // The avatar list already holds 3, and it must come out unchanged, without a second 3.
        kit.User.AvatarItem.AddRange([0, 3]);
        var enter = Enter("spring2025");
        kit.Reply(OperationCode.EnterGiftCode, "{\"e\":0,\"Gifts\":[{\"Type\":2,\"Value\":20},{\"Type\":1,\"Value\":5000},{\"Type\":5,\"Value\":3}," +
            "{\"Type\":6,\"Value\":2},{\"Type\":4,\"Value\":1}],\"UserCurrency\":{\"Coin\":6000,\"Exp\":80,\"Gem\":30}}");
        Assert.False(kit.IsShown(UIPopupConstanceId.UIEnterGiftCodePopup));
        Assert.Equal("", enter.giftCodeField!.Text);
        var result = kit.Top<UIReceiveGiftCodePopup>()!;
        kit.Run(0.3);
        Assert.Equal(5, result.Cells.Count(c => c.Node.ActiveSelf));
        Assert.Equal([0, 3], kit.User.AvatarItem);
        Assert.Contains(2, kit.User.FrameItem);
        // Items are owned as soon as the reply arrives, but the balances wait for the press on OK.
        Assert.Equal(1000, kit.Currency.Coin);

        // Remembers how many sounds have played, so that only those caused by the press are
        // compared. Three balances fly but two sounds are expected: experience has none.
        int before = kit.Played.Count;
        result.PressOk();
        Assert.Equal([SoundConstanceId.Coin5c4c74deb4f26, SoundConstanceId.Gem5f634663a2c87], kit.Played.Skip(before).ToList());
        kit.Run(0.6);
        Assert.Equal((6000, 80, 30), (kit.Currency.Coin, kit.Currency.Exp, kit.Currency.Gem));
        Assert.False(kit.IsShown(UIPopupConstanceId.UIReceiveGiftCodePopup));
    }

    [Fact]
    public void The_result_popup_closes_itself_without_a_reply()
    {
        // Shown with an empty argument list, the popup has no gifts to present and must close
        // instead of staying up blank.
        UIManager.ShowPopup(UIPopupConstanceId.UIReceiveGiftCodePopup, []);
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIReceiveGiftCodePopup));
    }
}
