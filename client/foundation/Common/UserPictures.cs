using Platform;

namespace Common;

/// <summary>
/// What the player model needs from the picture service: resolving an avatar or frame picture, and the two
/// stand-in pictures of the configuration asset.
/// </summary>
public interface IUserPictureService
{
    /// <summary>Resolves the avatar's picture for its current type and value; sets <c>Spr</c> now or later.</summary>
    void RequestAvatar(UserAvatar avatar);

    /// <summary>Resolves the frame's picture from the frame table; sets <c>Spr</c>.</summary>
    void RequestFrame(UserFrame frame);

    /// <summary>Shown while a picture is not resolved.</summary>
    Sprite? DownloadPlaceholder { get; }

    /// <summary>The default social-network picture.</summary>
    Sprite? DefaultSocialPicture { get; }
}

/// <summary>
/// The seam through which avatars and frames reach the picture service. The composition root sets it; while it
/// is unset (no application root yet) a request does nothing.
/// </summary>
public static class UserPictures
{
    public static IUserPictureService? Service { get; set; }

    /// <summary>Test reset.</summary>
    public static void Reset() => Service = null;
}
