using Config;
using Platform;

/// <summary>
/// The game's own command-line options and environment variables, one row each, beside the host's. The host
/// prints --help from these rows and refuses any other argument: a subsystem that reads an option or a
/// variable adds its row here.
/// </summary>
public static class ClientCommandLine
{
    public static CommandLineTable Table()
    {
        var table = new CommandLineTable()
            .Option(ConfigGame.ServerOverrideArgument, "HOST:PORT",
                "the stand-in server's address in place of the preview mode's (also --server=HOST:PORT)")
            .Option(ConfigGame.EditionOverrideArgument, "0|1", "the edition to run in place of the configuration asset's")
            .Option(ClientEntry.FeedbackShowcaseFlag, null,
                "show a message box, a banner and the loading overlay in Vietnamese (screenshot checks)")
            .Variable(ConfigGame.ServerOverrideVariable, "HOST:PORT of the stand-in server; --server wins over it")
            .Variable(ConfigGame.CaCertificateVariable, "the stand-in server's authority certificate, trusted in the preview mode only")
            .Variable(AppPaths.DataDirVariable,
                "the user's data folder: preferences, stored sign-in, caches and logs/client.log\n" +
                "(default: xiangqi in the user's local data folder, e.g. ~/.local/share/xiangqi)")
            .Variable(AppPaths.AssetsDirVariable, "the assets folder (default: the nearest assets/ above the program)")
            .Variable(StandInAdSettings.FillVariable, "0: the stand-in advertising networks never fill")
            .Variable(StandInAdSettings.SecondsVariable, "seconds a stand-in rewarded advertisement plays (default 5)")
            .Variable(LocalStore.OutcomeVariable, "succeed|fail|pending: the stand-in store sheet's preset outcome")
            .Variable("LC_ALL, LC_MESSAGES, LANG", "the system language, from the first one set");
#if DEBUG
        table.Option(DevRoomStart.Flag, null,
                "debug builds: sign the seeded player " + DevRoomStart.SeededPlayer + " in (password from the stand-in server's\n" +
                "data folder, " + DevRoomStart.ServerDataVariable + " or its default; else this device) and play quick play, Classic Fast")
            .Option(DevRoomStart.HideFlag, null, "debug builds: the same in the hidden-piece mode");
        table.Variable("XIANGQI_DEBUG_<NAME>",
            "debug builds: the debug console's test account, NAME one of USERNAME, PASSWORD,\n" +
            "CHANGE_PASSWORD, FB_ACCESS_TOKEN, EMAIL (else " + DebugOptions.SettingsFileName + " in the data folder)");
        table.Variable(WindowProbe.FolderVariable,
            "debug builds: a folder where the client writes " + WindowProbe.FileName + " (the shown screens and the\n" +
            "canvas rectangles of their clickable nodes) and logs screen changes and board positions (scripted roads)");
#endif
        return table;
    }
}
