/*
 * Models a player in three layers: a public summary, the same with role and statistics, and the
 * signed-in player. Properties store through ModelField.Set, which raises the matching event only
 * on a real change, so filling the one ApplicationUser again with equal data stays silent. Public
 * fields have no such event, and views that depend on them need another signal.
 */
namespace Common;

/// <summary>The public summary of a player.</summary>
public class UserUnit
{
    public string UserId = string.Empty;

    private bool isOnline;
    /// <summary>
    /// Starts at -1 because 0 would read as a room number; setting -1 on a new object raises
    /// nothing.
    /// </summary>
    private int roomId = -1;
    private long tsLastSeen;
    private string displayName = string.Empty;
    private int userTitle;

    /// <summary>
    /// Creating a player also creates these two, and their constructors set the values "0" and 0,
    /// which already asks the picture service when one is set.
    /// </summary>
    public UserAvatar UserAvatar = new();
    public UserFrame UserFrame = new();
    /// <summary>
    /// Listeners attach to the events of this object, so update its balances in place; replacing it
    /// leaves them attached to the old one.
    /// </summary>
    public UserCurrency UserCurrency { get; set; } = new();

    public event Action? OnUpdateIsOnline;
    public event Action? OnUpdateRoomId;
    public event Action? OnUpdateTsLastSeen;
    public event Action? OnUpdateDisplayName;
    public event Action? OnUpdateUserTitle;

    public bool IsOnline { get => isOnline; set => ModelField.Set(ref isOnline, value, OnUpdateIsOnline); }

    /// <summary>-1 while the player is in no room.</summary>
    public int RoomId { get => roomId; set => ModelField.Set(ref roomId, value, OnUpdateRoomId); }

    public long TsLastSeen { get => tsLastSeen; set => ModelField.Set(ref tsLastSeen, value, OnUpdateTsLastSeen); }

    public string DisplayName
    {
        get => displayName;
        // Null becomes the empty text before the comparison, so the getter never returns null and
        // null over an empty name raises no event.
        set => ModelField.Set(ref displayName, value ?? string.Empty, OnUpdateDisplayName);
    }

    public int UserTitle { get => userTitle; set => ModelField.Set(ref userTitle, value, OnUpdateUserTitle); }
}

/// <summary>A player's summary with role and game statistics.</summary>
public class UserBase : UserUnit
{
    /// <summary>
    /// Starts at 101, above the staff limit of 3, so IsStaff is false until a role has been set.
    /// </summary>
    private UserRoleType userRole = UserRoleType.UserNonActivate;

    public event Action? OnUpdateUserRole;

    public UserRoleType UserRole { get => userRole; set => ModelField.Set(ref userRole, value, OnUpdateUserRole); }

    public UserStatistics UserStatistics { get; set; } = new();

    /// <summary>Roles 3 and lower are staff.</summary>
    public bool IsStaff => (int)UserRole <= (int)UserRoleType.Moderazor;
}

/// <summary>The signed-in player. One object for the whole run, filled in place by each sign-in.</summary>
public class ApplicationUser : UserBase
{
    public string Username = string.Empty;

    private string fullname = string.Empty;
    private long tsBirthday;

    public event Action? OnUpdateFullname;
    public event Action? OnUpdateTsBirthday;

    /// <summary>Raised by the writer after it changed <see cref="UserEmail"/>.</summary>
    public event Action? OnUpdateUserEmail;

    public string Fullname { get => fullname; set => ModelField.Set(ref fullname, value ?? string.Empty, OnUpdateFullname); }

    public long TsBirthday { get => tsBirthday; set => ModelField.Set(ref tsBirthday, value, OnUpdateTsBirthday); }

    public UserExternal UserExternal = new();
    public UserBan UserBan = new();
    public UserEmail UserEmail = new();
    public long TsCreate;
    public string IPAddressCreate = string.Empty;

    public Platform.SystemLanguage Language = Platform.SystemLanguage.Vietnamese;

    public List<int> AvatarItem = new();
    public List<int> FrameItem = new();

    /// <summary>Gem packs whose first-purchase bonus has been used.</summary>
    public List<int> FtbGem = new();

    public long TsNextSpin;
    public UserWeeklyReward UserWeeklyReward = new();
    public UserDailyQuest UserDailyQuest = new();
    public UserAchievement UserAchievement = new();
    public long TsNextFreeCoin;
    public long TsNextFreeCoin2;
    public long TsNextFreeCoin3;
    public long TsNextFreeGem;
    public long TsNextFreeChest;

    /// <summary>
    /// An event can be raised only inside its declaring class, so code that edits the fields of
    /// UserEmail calls this once it has finished.
    /// </summary>
    public void RaiseUpdateUserEmail() => OnUpdateUserEmail?.Invoke();
}
