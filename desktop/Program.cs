namespace Desktop;

public static class Program
{
    // The client's composition root plugs in here: DesktopApp.Run(args, host => <build start-up scene>(host)).
    public static int Main(string[] args) => DesktopApp.Run(args, PlaceholderScene.Build);
}
