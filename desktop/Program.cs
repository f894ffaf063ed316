using Config;
using Desktop.Catalogue;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (CatalogueOptions.IsRequested(args))
            return CatalogueMode.Run(args);
        if (ConfigGame.EditionArgumentProblem(args) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        return DesktopApp.Run(args, host => ClientEntry.Compose(host, args));
    }
}
