/*
 * Chooses from the arguments between a catalogue run, exit code 2 for a bad edition argument, and
 * the desktop app.
 */
using Config;
using Desktop.Catalogue;
using Platform;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var table = ClientCommandLine.Table().Include(CatalogueOptions.Table());
        // A help request skips this branch, so it reaches the edition check and then
        // DesktopApp.Run.
        if (CatalogueOptions.IsRequested(args) && !CommandLineTable.AsksForHelp(args))
            return CatalogueMode.Run(args, table);
        if (ConfigGame.EditionArgumentProblem(args) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        return DesktopApp.Run(args, host => ClientEntry.Compose(host, args), programOptions: table);
    }
}
