/*
 * Runs the server with command-line options until shutdown; exits 0, or 2 when Parse rejects an
 * argument.
 */
using LocalServer;

// Must come before Parse, which has no row for --help or -h and would reject them as unknown.
if (ServerOptions.AsksForHelp(args))
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

await using var server = await StandInServer.StartAsync(options);
// the two lines scripts and the client's run command read
Console.WriteLine("listening on " + server.BaseUrl);
Console.WriteLine("ca certificate " + server.CaCertificatePath);

await server.WaitForShutdownAsync();
return 0;
