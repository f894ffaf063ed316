/*
 * Checks the player model: starting values, change events and the avatar and frame pictures.
 * Setting a plain value raises its event only if the value differs, while setting an avatar or
 * frame value asks UserPictures.Service for a picture each time. The service is static and is
 * already called while an avatar or frame is being constructed, so a test must install it before
 * creating the objects. One recording service shows the requests, and TablePictureService then
 * shows real lookups in the configuration tables.
 */
using Common;
using Config;
using Platform;

namespace Client.Tests.DataLayer;

[Collection("Global")]
public class PlayerModelTests : IDisposable
{
    private readonly DataLayerFixture fixture = new();

    /// <summary>
    /// Clears a picture service left by another test before any player object here can call it.
    /// </summary>
    public PlayerModelTests() => UserPictures.Reset();

    public void Dispose()
    {
        UserPictures.Reset();
        fixture.Dispose();
    }

    [Fact]
    public void New_players_start_with_their_documented_values()
    {
        var unit = new UserUnit();
        // The room id starts at -1 and not at 0; a later test relies on this when it sets -1 and
        // expects no event.
        Assert.Equal(("", "", -1, false, 0, 0), (unit.UserId, unit.DisplayName, unit.RoomId, unit.IsOnline, unit.UserTitle, unit.UserFrame.Value));
        Assert.Equal((UserAvatarType.Basic, "0"), (unit.UserAvatar.AvatarType, unit.UserAvatar.Value));
        Assert.Equal((0L, 0, 0, 0), (unit.UserCurrency.Coin, unit.UserCurrency.Gem, unit.UserCurrency.XGem, unit.UserCurrency.Exp));

        var user = new ApplicationUser();
        var s = user.UserStatistics;
        Assert.Equal(UserRoleType.UserNonActivate, user.UserRole);
        Assert.Equal((1000, 1000, -1), (s.MMR, s.DailyMMR, s.Rank));
        Assert.Equal(0, s.WinClassic + s.LoseClassic + s.ByClassic + s.WinHide + s.LoseHide + s.ByHide);
        Assert.Equal(39, (int)user.Language);
        Assert.Empty(user.UserDailyQuest.Dones);
        Assert.False(user.IsStaff);
        user.UserRole = UserRoleType.Moderazor;
        Assert.True(user.IsStaff);
    }

    [Fact]
    public void Change_events_fire_once_per_real_change_after_the_value_is_stored()
    {
        var user = new ApplicationUser();
        // Each handler reads the property back when it is called, so the recorded text holds the
        // new value only if the setter stores before it raises.
        var seen = new List<string>();
        user.UserCurrency.OnUpdateCoin += () => seen.Add("coin " + user.UserCurrency.Coin);
        user.OnUpdateDisplayName += () => seen.Add("name " + user.DisplayName);
        user.OnUpdateUserRole += () => seen.Add("role " + user.UserRole);
        user.UserStatistics.OnUpdateMMR += () => seen.Add("mmr " + user.UserStatistics.MMR);
        user.OnUpdateRoomId += () => seen.Add("room " + user.RoomId);

        user.UserCurrency.Coin = 0;
        // Five billion does not fit in 32 bits, so this also guards the coin count against being
        // narrowed to int.
        user.UserCurrency.Coin = 5_000_000_000;
        user.UserCurrency.Coin = 5_000_000_000;
        user.DisplayName = "Kỳ Thủ";
        // A separate string object with equal characters shows that names are compared by content
        // and not by reference.
        user.DisplayName = new string("Kỳ Thủ".ToCharArray()); // equal text, another instance
        user.UserRole = UserRoleType.UserNonActivate;
        user.UserRole = UserRoleType.User;
        user.UserStatistics.MMR = 1000;
        user.UserStatistics.MMR = 1012;
        user.RoomId = -1;
        user.RoomId = 12;

        // Eleven sets leave five entries: setting the starting value or repeating the current one
        // is silent.
        Assert.Equal(["coin 5000000000", "name Kỳ Thủ", "role User", "mmr 1012", "room 12"], seen);
    }

    /// <summary>
    /// Only writes down what was asked for and never assigns a picture, so an avatar stays
    /// unresolved until the test sets Spr itself.
    /// </summary>
    private sealed class RecordingPictures : IUserPictureService
    {
        public readonly List<string> Requests = new();
        public Sprite? DownloadPlaceholder { get; } = new(new Texture(1, 1), name: "placeholder");
        public Sprite? DefaultSocialPicture { get; } = new(new Texture(1, 1), name: "social");
        public void RequestAvatar(UserAvatar avatar) => Requests.Add($"avatar {avatar.AvatarType} {avatar.Value}");
        public void RequestFrame(UserFrame frame) => Requests.Add($"frame {frame.Value}");
    }

    [Fact]
    public void Pictures_are_asked_for_on_every_set_and_every_picture_set_raises()
    {
        var service = new RecordingPictures();
        UserPictures.Service = service;
        var avatar = new UserAvatar();
        var frame = new UserFrame();
        // Constructing an avatar and a frame already asks once for each, using their starting
        // values.
        Assert.Equal(["avatar Basic 0", "frame 0"], service.Requests);

        avatar.AvatarType = UserAvatarType.Custom;
        avatar.Value = "https://pics.example/a.png";
        avatar.Value = "https://pics.example/a.png";
        frame.Value = 0;
        // Two requests from construction, two from the equal avatar values and one from the
        // unchanged frame make 5. Changing AvatarType adds none, so the type has to be set before
        // the value for the request to carry both.
        Assert.Equal(5, service.Requests.Count);

        int raised = 0;
        avatar.OnUpdateTexture += () => raised++;
        Assert.Same(service.DownloadPlaceholder, avatar.Spr); // nothing resolved yet
        var picture = new Sprite(new Texture(1, 1));
        avatar.Spr = picture;
        avatar.Spr = picture;
        // Assigning the same sprite twice raises twice, unlike the value events, which skip
        // repeats.
        Assert.Equal(2, raised);
        Assert.Same(picture, avatar.Spr);
    }

    [Fact]
    public void A_social_avatar_still_showing_the_default_picture_asks_again_unless_loading()
    {
        var service = new RecordingPictures();
        UserPictures.Service = service;
        var avatar = new UserAvatar { AvatarType = UserAvatarType.Facebook };
        avatar.Value = "123";
        avatar.Spr = service.DefaultSocialPicture;
        // Drops the requests made by construction and by setting the value, so what follows comes
        // only from reading Spr.
        service.Requests.Clear();

        avatar.IsLoading = true;
        // The read is the action under test: the getter can start a request, and IsLoading must
        // keep it from starting another while one is running.
        _ = avatar.Spr;
        Assert.Empty(service.Requests);
        avatar.IsLoading = false;
        // The getter still returns the default picture at once; it asks again without waiting for
        // an answer.
        Assert.Same(service.DefaultSocialPicture, avatar.Spr);
        Assert.Equal(["avatar Facebook 123"], service.Requests);
    }

    [Fact]
    public void The_table_service_shows_row_pictures_and_falls_back_to_row_0()
    {
        ConfigGame.PictureLoader = path => new Sprite(new Texture(1, 1), name: path);
        var config = new ConfigGame
        {
            defaultAvatarItemConfig = """{"Items":[{"Id":0,"SpritePath":"0"},{"Id":7,"SpritePath":"1"}]}""",
            defaultFrameItemConfig = """{"Items":[{"Id":0,"SpritePath":"0"},{"Id":2,"SpritePath":"1"}]}""",
            defaultAvatarItemSprs = new PictureTable(["avatar0", "avatar7"]),
            defaultFrameItemSprs = new PictureTable(["frame0", "frame2"]),
            downloadSpr = new PictureTable(["placeholder"]),
        };
        ConfigGame.Root = () => config;
        // The root is passed as a function and not as an object, so the service looks it up when
        // it needs it.
        UserPictures.Service = new TablePictureService(() => ConfigGame.Root());

        var early = new UserUnit(); // no tables yet: nothing resolved, placeholder shown
        Assert.Equal("placeholder", early.UserAvatar.Spr?.Name);
        // An avatar without a resolved picture shows the download placeholder, but a frame has
        // none and gives null.
        Assert.Null(early.UserFrame.Spr);

        // Lookups succeed only after this call. A new player is then created, since the early one
        // made its requests before there were tables.
        config.OnLoadingDone();
        var unit = new UserUnit();
        // The value is a row id and not a picture index: row 7 has SpritePath "1", which is the
        // second entry, "avatar7". An unknown id or text that is no number leads to row 0.
        unit.UserAvatar.Value = "7";
        Assert.Equal("avatar7", unit.UserAvatar.Spr?.Name);
        unit.UserAvatar.Value = "99";
        Assert.Equal("avatar0", unit.UserAvatar.Spr?.Name);
        unit.UserAvatar.Value = "not a number";
        Assert.Equal("avatar0", unit.UserAvatar.Spr?.Name);
        unit.UserFrame.Value = 2;
        Assert.Equal("frame2", unit.UserFrame.Spr?.Name);
        // Row 5 does not exist, so the frame falls back to row 0 and the earlier "frame2" does not
        // stay.
        unit.UserFrame.Value = 5;
        Assert.Equal("frame0", unit.UserFrame.Spr?.Name);
    }
}
