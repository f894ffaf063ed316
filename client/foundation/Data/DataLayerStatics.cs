using Common;
using Config;

/// <summary>One reset for the process-wide state of the data layer (tests).</summary>
public static class DataLayerStatics
{
    public static void Reset()
    {
        ConfigGame.ResetStatics();
        ConfigGame.PictureLoader = ConfigGame.DefaultPictureLoader;
        ConfigGame.Root = ConfigGame.DefaultRoot;
        DataCenter.ResetSeams();
        UserPictures.Reset();
        NotificationManager.Reset();
    }
}
