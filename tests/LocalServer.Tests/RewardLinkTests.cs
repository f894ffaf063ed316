using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace LocalServer.Tests;

/// <summary>The rewards as a player earns them: the real client over TLS plays and wins a game, then claims the quest it advanced, once.</summary>
[Collection("Global")]
public sealed class RewardLinkTests(RewardServer fixture) : IClassFixture<RewardServer>
{
    private static void SignIn(ClientUnderTest client)
    {
        NetworkingAPI.Connect();
        client.TickUntil(() => NetworkingPeer.IsWsConnected && NetworkingPeer.ClientId != null, "the socket to open");
        GameManager.DeviceId = "rewards-" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(0, client.Call(done => NetworkingAPI.GetAppConfig(10, done, done), "gAC").ScriptData.GetInt("e"));
        var login = client.Call(done => NetworkingAPI.DeviceAuthentication(done, done), "login");
        GameManager.Instance!.ConfigGame!.OnLoadingDone();
        UILoadingView.CheckLoginResponse(login);
        Assert.True(NetworkingAPI.IsAuthentication);
    }

    [Fact]
    public async Task Winning_a_real_game_advances_the_win_quest_which_pays_once_and_only_once()
    {
        using var client = new ClientUnderTest(fixture.Server);
        SignIn(client);
        var config = GameManager.Instance!.ConfigGame!;
        // the server's own tables come with the sign-in's version check
        client.TickUntil(() => config.DailyQuestConfig?.GetItemById(2)?.Amount == 1, "the server's quest table");
        // nothing opens over the quests: the main screen and its offers go
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        var player = client.Data.ApplicationUser;
        await using var peer = await Peer.SignInAsync(fixture.Server, "Opponent");

        // a game that Red (the client, who opens the room) wins in one move
        var created = client.Call(done => NetworkingAPI.CreateRoom(null, null, 2, 20, true, true,
            new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 0), done, done), "createRoom");
        Assert.Equal(0, created.ScriptData.GetInt("e"));
        var room = NetworkingAPI.Room!;
        Assert.Equal(0, await peer.ResultAsync("joinRoom", new DataObject().AddString("RoomId", room.RoomId.ToString()).Add("IsLooker", false)));
        Assert.Equal(0, await peer.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        client.Call(done => NetworkingAPI.Ready(true, done, done), "ready");
        client.TickUntil(() => room.IsStartGame, "the game to start");
        Assert.Equal(0, client.Call(done => NetworkingAPI.Fight(-1, new DataObject().AddNumber("X", 0).AddNumber("Y", 0), done, done), "the mate")
            .ScriptData.GetInt("e"));
        client.TickUntil(() => player.UserDailyQuest._2 == 1, "the win counted");
        Assert.Equal(2, NotificationManager.DailyQuestCount); // the sign-in quest and the win
        var before = await fixture.AccountAsync(player.UserId);

        // the quest popup (the first edition's page, shown away from the main screen, with its close button)
        var popup = (UIAchievementPopup)UIManager.ShowPopup(UIPopupConstanceId.UIAchievementPopup, [])!;
        client.Host.Run(0.3);
        UIDailyQuestItemController Row() => popup.Node.GetBehavioursInChildren<UIDailyQuestItemController>(false).First(r => r.Item?.Id == 2);
        Assert.True(Row().receiveBtn!.Interactable);
        client.Host.Click(Row().receiveBtn!.Node);
        client.TickUntil(() => player.UserDailyQuest.Dones.Any(d => d.Id == 2), "the claim");
        client.TickUntil(() => player.UserCurrency.Coin == before.Coin + 1000, "the coins to land");
        client.Host.Run(0.3);
        // claimed, the quest goes to the end of the list
        var tab = popup.uiDailyQuestController!;
        Assert.Equal(2, tab.RowsOnShow[^1].Id);
        tab.list!.JumpToIndex(tab.RowsOnShow.Count - 1);
        client.Host.Tick();
        Assert.False(Row().receiveBtn!.Interactable);
        Assert.Equal(1, NotificationManager.DailyQuestCount);

        // a second claim of the same quest is refused by the server, and pays nothing
        popup.PressUIDailyQuestItemController(Row());
        client.TickUntil(() => UIManager.Instance!.uiMessageFloatController is { IsShowing: true }, "the refusal");
        Assert.Equal(LocalizationManagerText(LocalizationConstanceId.user_had_received_failed_title), UIManager.Instance!.uiMessageFloatController!.msgTxt!.Content);
        var after = await fixture.AccountAsync(player.UserId);
        Assert.Equal((before.Coin + 1000, before.Exp + 20), (after.Coin, after.Exp));
        Assert.Equal((after.Coin, after.Exp), (player.UserCurrency.Coin, player.UserCurrency.Exp));
        Assert.Equal([2], after.DailyDones.Select(d => d.Id));
    }

    private static string LocalizationManagerText(string key) => Tavrin.MiniLocalization.LocalizationManager.GetText(key);
}
