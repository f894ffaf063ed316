/*
 * Covers three things: how a player's record is turned into text, the popup that fetches it, and
 * the sender that repeats a world-chat message. The record texts come from the static Content
 * method, which picks its entries by command, so both are checked against the same constant
 * without a popup. The sender is a toggle: PressOk starts it and PressOk again stops it, and
 * closing the popup does not. Its tests therefore move time with kit.Wait and count the messages
 * sent.
 */
using Common;
using Networking;
using Platform;

namespace Client.Tests.Admin;

/// <summary>A player's records as staff read them, and the automatic world-chat sender.</summary>
[Collection("Global")]
public sealed class StaffRecordTests : IDisposable
{
    /// <summary>
    /// One reply shared by both record tests. It mixes plain values, objects, empty objects and
    /// arrays, which are written out differently.
    /// </summary>
    private const string Record = """
        {"e":0,"Result":{"userId":"p1","displayName":"Tester","username":"tester1","fullname":"T. Tester",
          "userBan":{"Normal":{"IsBan":false}},"pushRegistrations":[1,2],"tsCreate":0,"tsLastSeen":1700000000000,
          "segments":{"role":100},"privateData":{},"userExternal":{"FacebookId":""},"userEmail":{"Value":""},
          "scriptData":{"UserCurrency":{"Coin":5},"UserStatistics":{"MMR":1200},"UserAvatar":{"Value":"4"},"UserFrame":2,
            "AvatarItem":[],"FrameItem":[1,2,3],"TsNextSpin":0,"UserWeeklyReward":{},"UserAchievement":{},"UserDailyQuest":{},
            "TsNextFreeCoin":0,"TsNextFreeGem":0,"TsNextFreeChest":0,"FtbGem":[1]}}}
        """;

    private readonly StaffKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void The_account_record_shows_its_eight_entries()
    {
        // The "ScriptData:" line is a heading and not one of the eight. Empty objects and empty
        // texts are printed as they came, not skipped.
        Assert.Equal("UserId: p1\nUsername: tester1\nFullname: T. Tester\nUserExternal: {\"FacebookId\":\"\"}\nUserEmail: {\"Value\":\"\"}\n" +
            "Segments: {\"role\":100}\nPrivateData:{}\nScriptData:\n\tUserCurrency: {\"Coin\":5}",
            UIAdminToolGetPlayerStatsPopup.Content(AdminToolCmd.GetSparkPlayerStats, DataObject.ParseJson(Record)!));
    }

    [Fact]
    public void The_game_record_shows_its_22_entries_with_the_script_data_after_tabs()
    {
        var lines = UIAdminToolGetPlayerStatsPopup.Content(AdminToolCmd.GetGamePlayerStats, DataObject.ParseJson(Record)!).Split('\n');
        Assert.Equal(23, lines.Length); // 22 entries and the "ScriptData:" line
        // PushRegistrations is an array of two and is shown as its length. The heading closes the
        // first nine lines, and the 14 after it are script data.
        Assert.Equal(["UserId: p1", "DisplayName: Tester", "UserBan: {\"Normal\":{\"IsBan\":false}}", "PushRegistrations: 2",
            "TsCreate: 07:00 01/01/1970", "TsLastSeen: 05:13 15/11/2023", "Segments: {\"role\":100}", "PrivateData:{}", "ScriptData:"], lines[..9]);
        Assert.All(lines[9..], l => Assert.StartsWith("\t", l, StringComparison.Ordinal));
        Assert.Contains("\tUserFrame: 2", lines);
        // Arrays in the script data are also shown by length: an empty one as 0, FrameItem [1,2,3]
        // as 3.
        Assert.Contains("\tAvatarItem: 0", lines);
        Assert.Contains("\tFrameItem: 3", lines);
        Assert.Equal("\tFtbGem: 1", lines[^1]);
    }

    [Fact]
    public void The_statistics_popup_asks_once_within_2_s_and_shows_a_failure_or_a_reply_without_result()
    {
        // The show data is the player id and the command, and the command's name becomes the
        // title.
        var popup = kit.Show<UIAdminToolGetPlayerStatsPopup>(UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, "p1", AdminToolCmd.GetSparkPlayerStats);
        Assert.Equal((AdminToolCmd.GetSparkPlayerStats, "{\"UserId\":\"p1\"}", "GetSparkPlayerStats"),
            (kit.Last.Cmd, kit.Last.Params!.ToJson(), popup.titleTxt!.Content));
        popup.PressRefresh();
        Assert.Single(kit.Calls);
        kit.Last.Failure();
        Assert.Equal("NULL: OperationTimeout", popup.contentTxt!.Content);

        kit.Wait(2.1);
        popup.PressRefresh();
        // A refusal carries no Result, so the text is a bare NULL; the code is added only when the
        // call itself fails.
        kit.Last.Reply("{\"e\":2}");
        Assert.Equal("NULL", popup.contentTxt.Content);
    }

    /// <summary>
    /// Shows the popup and fills its two fields without starting the sender, which is left to the
    /// caller's PressOk.
    /// </summary>
    private UIAdminToolAutoChatPopup AutoChat(string message, string minutes)
    {
        var popup = kit.Show<UIAdminToolAutoChatPopup>(UIPopupConstanceId.UIAdminToolAutoChatPopup);
        popup.chatField!.SetTextWithoutNotify(message);
        popup.minuteField!.SetTextWithoutNotify(minutes);
        return popup;
    }

    /// <summary>
    /// Counts the sender's own command, so other requests do not disturb the numbers.
    /// </summary>
    private int Sent => kit.Calls.Count(c => c.Cmd == AdminToolCmd.SendMessageTopFloat);

    [Fact]
    public void The_auto_sender_sends_at_once_then_every_interval_even_closed_until_stopped()
    {
        var popup = AutoChat("Join the tournament", "1");
        popup.PressOk();
        kit.Host.Tick();
        Assert.Equal(("Stop", 1), (popup.okTxt!.Content, Sent));
        Assert.Equal("{\"Msg\":\"Join the tournament\",\"IsWorldChat\":true}", kit.Last.Params!.ToJson());

        popup.PressClose();
        popup.chatField!.SetTextWithoutNotify("edited"); // taken at Run only
        // The interval is one minute: at 50 s nothing more has gone out, and at 62 s the second
        // message has, with the popup closed.
        kit.Wait(50);
        Assert.Equal(1, Sent);
        kit.Wait(12);
        Assert.Equal(2, Sent);
        Assert.Equal("Join the tournament", kit.Last.Params!.GetString("Msg"));

        popup.PressOk(); // stop
        // Long enough for two more intervals, so an unchanged count shows that the sender stopped.
        kit.Wait(130);
        Assert.Equal(2, Sent);
        popup.PressOk(); // run again: at once, with the message now in the field
        kit.Host.Tick();
        Assert.Equal((3, "edited"), (Sent, kit.Last.Params!.GetString("Msg")));
        // Stops the sender again, since closing its popup would not.
        popup.PressOk();
    }

    [Fact]
    public void Signing_out_stops_the_auto_sender_so_the_next_account_sends_nothing_of_it()
    {
        // An interval of 0 minutes is allowed and repeats quickly: at least two messages within
        // 2.5 s. The exact number is left open.
        var popup = AutoChat("Join the tournament", "0");
        popup.PressOk();
        kit.Wait(2.5);
        var sent = Sent;
        Assert.True(sent >= 2);

        UIAdminToolPopupBase.ClearAdminPermission(); // what a sign-out does
        kit.Wait(1.5);
        // Permission is back for 5 s and the count must not move. This tells a sender that stopped
        // from one that merely waited for its permission.
        StaffKit.Grant(all: true); // another staff account signs in
        kit.Wait(5);
        Assert.Equal((sent, false, "Run"), (Sent, popup.isRunning, popup.okTxt!.Content));
    }

    /// <summary>
    /// -5 is replaced by 10, while 0 is kept as typed.
    /// </summary>
    [Theory]
    [InlineData("-5", 10)]
    [InlineData("0", 0)]
    public void The_interval_is_the_minutes_typed_or_10_when_negative(string minutes, int interval)
    {
        var popup = AutoChat("hi", minutes);
        popup.PressOk();
        Assert.Equal(interval, popup.tempMinute);
        popup.PressOk();
    }

    /// <summary>
    /// In turn a text that is no number, an empty number and an empty message: any one of them
    /// keeps the button at Run.
    /// </summary>
    [Theory]
    [InlineData("hi", "x")]
    [InlineData("hi", "")]
    [InlineData("", "5")]
    public void The_auto_sender_stays_stopped_without_a_message_and_a_number(string message, string minutes)
    {
        var popup = AutoChat(message, minutes);
        popup.PressOk();
        kit.Wait(2);
        Assert.Equal(("Run", false, 0), (popup.okTxt!.Content, popup.isRunning, Sent));
    }
}
