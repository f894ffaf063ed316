using Config;
using Networking;
using Platform;

namespace Desktop.Catalogue;

/// <summary>
/// The desktop host's catalogue mode: the real client in the real window, walked through every catalogue state
/// at unthrottled frames, one picture each; exits 1 when any state failed.
/// </summary>
public static class CatalogueMode
{
    /// <summary><paramref name="programOptions"/>: the program's rows beside the host's, which check the other arguments.</summary>
    public static int Run(string[] args, CommandLineTable programOptions)
    {
        var options = CatalogueOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error + " (--help lists the options)");
            return 2;
        }
        if (ConfigGame.EditionArgumentProblem(options.Rest) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var list = CatalogueStates.All();
        var settings = new CatalogueSettings
        {
            OutputDirectory = options.OutputDirectory,
            Patterns = options.Patterns,
            ServerDataFolder = options.ServerDataFolder,
        };
        LinkTap.Reset();
        NetworkingPeer.SocketFactory = LinkTap.Around(NetworkingPeer.SocketFactory);
        CatalogueRunner? runner = null;
        var code = DesktopApp.Run([.. options.Rest, "--unthrottled"], (host, clientArgs) =>
        {
            // the client's log goes to its file; the console carries the catalogue's lines
            EngineLog.ConsoleEnabled = false;
            ClientEntry.Compose(host, clientArgs);
        }, programOptions: programOptions, configure: game =>
        {
            var walk = new CatalogueRunner(game.Host, list, settings, new WindowCamera(game));
            runner = walk;
            game.FrameDone += _ => walk.Step();
            walk.Finished += () =>
            {
                if (options.ContactSheets)
                    ContactSheets.Write(options.OutputDirectory, walk.Edition, walk.Results, Console.Out);
                if (EngineLog.FilePath is { } logFile)
                    Console.WriteLine("catalogue: the client's log is " + logFile);
                game.Exit();
            };
        });
        EngineLog.ConsoleEnabled = true;
        if (code != 0)
            return code;
        if (runner is not { IsDone: true })
        {
            Console.Error.WriteLine("catalogue: the window closed before the last state");
            return 1;
        }
        return runner.FailedCount > 0 ? 1 : 0;
    }

    private sealed class WindowCamera(DesktopGame game) : ICatalogueCamera
    {
        public void Capture(string path, Action<string?> done) => game.RequestScreenshot(path, done);
    }
}
