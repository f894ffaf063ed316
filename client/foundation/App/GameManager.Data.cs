using Common;
using Config;
using Platform;

/// <summary>The data layer of the application root: the configuration asset, the session data centre and the caches.</summary>
public partial class GameManager
{
    public ConfigGame? configGame;
    public DataCenter? dataCenter;
    public GameCache? gameCache;

    public ConfigGame? ConfigGame => configGame;
    public DataCenter? DataCenter => dataCenter;
    public GameCache? GameCache => gameCache;

    /// <summary>
    /// Gives the root its configuration asset and puts the data centre and the caches on the root's node.
    /// The composition root calls it before the root is created (in the init action of adding it), so that the
    /// one-time initialisation finds the configuration.
    /// </summary>
    public void AttachDataLayer(ConfigGame config)
    {
        configGame = config;
        dataCenter ??= Node.GetBehaviour<DataCenter>() ?? Node.AddBehaviour<DataCenter>();
        gameCache ??= Node.GetBehaviour<GameCache>() ?? Node.AddBehaviour<GameCache>();
    }

    partial void InitConfiguration()
    {
        if (configGame == null) return;
        configGame.OnInit();
        Version = configGame.Version;
        // until the picture downloads of the server link take over, pictures come from the tables
        UserPictures.Service ??= new TablePictureService(() => Instance?.ConfigGame);
    }
}
