namespace Platform;

/// <summary>
/// Runs behaviour callbacks so that one failing behaviour does not stop the frame: the exception goes to
/// <see cref="EngineHost.ExceptionReported"/> (the desktop logs it) unless <see cref="EngineHost.RethrowExceptions"/>
/// is set (the headless host sets it so that tests fail loudly).
/// </summary>
internal static class Guard
{
    public static void Run(Behaviour b, Action<Behaviour> call)
    {
        if (EngineHost.RethrowExceptions)
        {
            call(b);
            return;
        }
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            EngineHost.Report(e, b);
        }
    }

    public static void Run<TState>(Behaviour b, TState state, Action<Behaviour, TState> call)
    {
        if (EngineHost.RethrowExceptions)
        {
            call(b, state);
            return;
        }
        try
        {
            call(b, state);
        }
        catch (Exception e)
        {
            EngineHost.Report(e, b);
        }
    }

    public static void Run<T1, T2>(Action<T1, T2> call, T1 a, T2 b, string what)
    {
        if (EngineHost.RethrowExceptions)
        {
            call(a, b);
            return;
        }
        try
        {
            call(a, b);
        }
        catch (Exception e)
        {
            EngineHost.Report(e, what);
        }
    }

    public static void Run(Action call, string what)
    {
        if (EngineHost.RethrowExceptions)
        {
            call();
            return;
        }
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineHost.Report(e, what);
        }
    }
}
