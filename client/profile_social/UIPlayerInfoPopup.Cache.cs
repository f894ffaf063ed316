using Common;

/// <summary>The profiles the player-info popup fetched, by user id; the room screen patches them at a game's end.</summary>
public partial class UIPlayerInfoPopup
{
    public static Dictionary<string, UserBase> UserBaseDic = new(StringComparer.Ordinal);

    public static void ResetCacheForTests() => UserBaseDic = new(StringComparer.Ordinal);
}

/// <summary>The second edition's profile cache, kept apart from the first edition's as its popup keeps it.</summary>
public partial class RQ_UIPlayerInfoPopup
{
    public static new Dictionary<string, UserBase> UserBaseDic = new(StringComparer.Ordinal);

    public static new void ResetCacheForTests() => UserBaseDic = new(StringComparer.Ordinal);
}
