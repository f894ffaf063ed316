using Common;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// A player shown on a staff row or menu: name, picture and level, taken from the shared player cache and kept up
/// to date through the summary's change events until the row lets go of it. A behaviour on the row, so that each copy
/// of a row template has its own, pointing at its own widgets.
/// </summary>
public sealed class StaffPlayerBinding : Behaviour
{
    public AvatarView? avatarImg;
    public Text? displayNameTxt;
    public Text? levelTxt;

    /// <summary>The gift-code row follows its creator's name and picture only.</summary>
    public bool withLevel = true;

    public UserUnit? UserUnit { get; private set; }

    /// <summary>Follows the player (a summary holding only the id until the server answers) and draws it once.</summary>
    public UserUnit Bind(string userId)
    {
        Unbind();
        NetworkingAPI.GetUserUnit(userId, out var unit);
        UserUnit = unit;
        unit.OnUpdateDisplayName -= OnUpdateDisplayName;
        unit.OnUpdateDisplayName += OnUpdateDisplayName;
        unit.UserAvatar.OnUpdateTexture -= OnUpdateUserAvatar;
        unit.UserAvatar.OnUpdateTexture += OnUpdateUserAvatar;
        if (withLevel)
        {
            unit.UserCurrency.OnUpdateExp -= OnUpdateLevel;
            unit.UserCurrency.OnUpdateExp += OnUpdateLevel;
        }

        OnUpdateDisplayName();
        OnUpdateUserAvatar();
        OnUpdateLevel();
        return unit;
    }

    public void Unbind()
    {
        if (UserUnit == null) return;
        UserUnit.OnUpdateDisplayName -= OnUpdateDisplayName;
        UserUnit.UserAvatar.OnUpdateTexture -= OnUpdateUserAvatar;
        UserUnit.UserCurrency.OnUpdateExp -= OnUpdateLevel;
        UserUnit = null;
    }

    /// <summary>The player's name; one who has not chosen a name yet shows his id, so the row still says who it is.</summary>
    public void OnUpdateDisplayName()
    {
        if (displayNameTxt != null && UserUnit != null)
            displayNameTxt.Content = UserUnit.DisplayName.Length > 0 ? UserUnit.DisplayName : UserUnit.UserId;
    }

    public void OnUpdateUserAvatar()
    {
        if (UserUnit != null) avatarImg?.SetAvatar(UserUnit.UserAvatar.Spr);
    }

    public void OnUpdateLevel()
    {
        if (!withLevel || UserUnit == null || !GameManager.IsExists) return;
        var level = StaffText.Level(UserUnit.UserCurrency.Exp);
        if (levelTxt != null) levelTxt.Content = StaffText.Number(level);
        avatarImg?.SetLevel(level);
    }
}
