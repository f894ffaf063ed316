using Platform;

namespace Common;

/// <summary>A player's profile picture: where it comes from, its value, and the resolved picture.</summary>
public class UserAvatar
{
    public UserAvatarType AvatarType = UserAvatarType.Basic;

    private string value = string.Empty;
    private Sprite? spr;

    public UserAvatar()
    {
        Value = "0";
    }

    /// <summary>
    /// Avatar table id (Basic), social id (Facebook), address (Custom) or storage file (Firebase). Every set asks
    /// the picture service again, so writers set <see cref="AvatarType"/> first.
    /// </summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? string.Empty;
            UserPictures.Service?.RequestAvatar(this);
        }
    }

    /// <summary>While true the picture getter does not ask for the picture again.</summary>
    public bool IsLoading { get; set; }

    public event Action? OnUpdateTexture;

    public Sprite? Spr
    {
        get
        {
            var service = UserPictures.Service;
            if (spr == null) return service?.DownloadPlaceholder;
            if (AvatarType == UserAvatarType.Facebook && service != null && !IsLoading
                && ReferenceEquals(spr, service.DefaultSocialPicture))
            {
                service.RequestAvatar(this);
                return spr;
            }
            return spr;
        }
        set
        {
            spr = value;
            OnUpdateTexture?.Invoke();
        }
    }

    /// <summary>The stored picture itself, without the placeholder or the retry of the getter.</summary>
    public Sprite? ResolvedSpr => spr;
}

/// <summary>A player's picture frame, an id of the frame table.</summary>
public class UserFrame
{
    private int value;
    private Sprite? spr;

    public UserFrame()
    {
        Value = 0;
    }

    public int Value
    {
        get => value;
        set
        {
            this.value = value;
            UserPictures.Service?.RequestFrame(this);
        }
    }

    public event Action? OnUpdateTexture;

    public Sprite? Spr
    {
        get => spr;
        set
        {
            spr = value;
            OnUpdateTexture?.Invoke();
        }
    }
}
