using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// What every social row does with the player it shows: look the summary up in the shared cache (a placeholder
/// until the server answers), follow its name, picture and experience, and draw them; and, for rows with staff
/// buttons, follow the signed-in role and the staff permissions.
/// </summary>
public static class SocialRowBinding
{
    private static DataCenter? Center => GameManager.IsExists ? GameManager.Instance?.DataCenter : null;

    /// <summary>Fills the slot from the cache (or starts the look-up) and follows the summary; gives the summary followed.</summary>
    public static UserUnit? Follow(string? userId, ref UserUnit? slot, Action redraw)
    {
        if (!string.IsNullOrEmpty(userId))
        {
            NetworkingAPI.GetUserUnit(userId, out var unit);
            slot = unit;
        }

        if (slot is not { } summary) return null;
        summary.OnUpdateDisplayName -= redraw;
        summary.OnUpdateDisplayName += redraw;
        summary.UserAvatar.OnUpdateTexture -= redraw;
        summary.UserAvatar.OnUpdateTexture += redraw;
        summary.UserCurrency.OnUpdateExp -= redraw;
        summary.UserCurrency.OnUpdateExp += redraw;
        return summary;
    }

    public static void Unfollow(UserUnit? summary, Action redraw)
    {
        if (summary == null) return;
        summary.OnUpdateDisplayName -= redraw;
        summary.UserAvatar.OnUpdateTexture -= redraw;
        summary.UserCurrency.OnUpdateExp -= redraw;
    }

    /// <summary>Name, picture and level of a summary (the level from the experience table).</summary>
    public static void DrawSender(UserUnit? summary, Text? name, AvatarView? avatar, Text? level)
    {
        if (name != null)
        {
            name.RichText = false;
            name.Content = summary?.DisplayName ?? string.Empty;
        }

        if (summary == null) return;
        avatar?.SetAvatar(summary.UserAvatar.Spr);
        if (level != null && GameManager.IsExists && GameManager.Instance?.ConfigGame is { } config)
        {
            config.GetLevel(summary.UserCurrency.Exp, out int current, out _, out _);
            level.Content = current.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Follows the signed-in player's role; gives the player followed.</summary>
    public static ApplicationUser? FollowRole(Action redraw)
    {
        if (Center?.ApplicationUser is not { } user) return null;
        user.OnUpdateUserRole -= redraw;
        user.OnUpdateUserRole += redraw;
        return user;
    }

    /// <summary>Rows bound before the permissions arrive get their staff buttons when they do.</summary>
    public static void FollowPermissions(Action redraw)
    {
        UIAdminToolPopupBase.OnChangeAdminPermission -= redraw;
        UIAdminToolPopupBase.OnChangeAdminPermission += redraw;
    }

    public static void UnfollowPermissions(Action redraw) => UIAdminToolPopupBase.OnChangeAdminPermission -= redraw;
}
