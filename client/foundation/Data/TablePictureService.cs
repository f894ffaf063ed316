using System.Globalization;
using Common;
using Config;
using Platform;

/// <summary>
/// Resolves avatar and frame pictures from the configuration tables. Basic avatars and frames use their table
/// row (row 0 when the id is unknown); pictures that must be downloaded (social, custom, storage) show avatar row
/// 0 until the download service takes them over. Does nothing while the application root or the table is missing.
/// </summary>
public class TablePictureService : IUserPictureService
{
    private readonly Func<ConfigGame?> config;

    public TablePictureService(Func<ConfigGame?> config)
    {
        this.config = config;
    }

    public Sprite? DownloadPlaceholder => config()?.DownloadSpr;

    public Sprite? DefaultSocialPicture => config()?.DefaultFbSpr;

    public virtual void RequestAvatar(UserAvatar avatar)
    {
        var table = config()?.AvatarItemConfig;
        if (table == null) return;
        AvatarItem? row = null;
        if (avatar.AvatarType == UserAvatarType.Basic
            && int.TryParse(avatar.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            row = table.GetItemById(id);
        row ??= RowZero(table);
        avatar.Spr = row?.GetSprite();
    }

    public void RequestFrame(UserFrame frame)
    {
        var table = config()?.FrameItemConfig;
        if (table == null) return;
        var row = table.GetItemById(frame.Value) ?? RowZero(table);
        frame.Spr = row?.GetSprite();
    }

    /// <summary>The row with id 0, or the first row when the table has no such id.</summary>
    public static T? RowZero<T>(Config<T> table) where T : ConfigItem, new() =>
        table.GetItemById(0) ?? table.Items.FirstOrDefault();
}
