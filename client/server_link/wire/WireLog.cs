namespace Networking;

/// <summary>
/// Where the wire types write their error lines. The client points it at its logger; the stand-in
/// server at its own. Kept as a hook because this project depends on nothing but the base library.
/// </summary>
public static class WireLog
{
    private static volatile Action<string> error = DefaultError;

    public static Action<string> Error
    {
        get => error;
        set => error = value ?? DefaultError;
    }

    public static void LogError(string line)
    {
        try
        {
            error(line);
        }
        catch
        {
            // a failing log sink must never take the caller down with it
        }
    }

    /// <summary>Returns every static of the wire project to its start-of-run state (tests only).</summary>
    public static void Reset()
    {
        error = DefaultError;
        OperationRequest.CurrentRequestId = 0;
        OperationRequest.Transport = null;
        OperationResponse.FrameClock = null;
    }

    private static void DefaultError(string line) => Console.Error.WriteLine(line);
}
