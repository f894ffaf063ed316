using System.Globalization;
using Platform;

namespace Tavrin;

/// <summary>
/// The client's log facade: every call goes straight to the engine log, unfiltered. Assertions are no-ops
/// so that release code paths behave the same with or without them.
/// </summary>
public static class xDebug
{
    public static void Log(object? message) => EngineLog.Info(message);

    public static void Log(object? message, object? context) => EngineLog.Info(WithContext(message, context));

    public static void LogWarning(object? message) => EngineLog.Warning(message);

    public static void LogWarning(object? message, object? context) => EngineLog.Warning(WithContext(message, context));

    public static void LogError(object? message) => EngineLog.Error(message);

    public static void LogError(object? message, object? context) => EngineLog.Error(WithContext(message, context));

    public static void LogException(Exception exception) => EngineLog.Exception(exception);

    public static void LogException(Exception exception, object? context) =>
        EngineLog.Exception(exception, context?.ToString() ?? "Null");

    public static void LogFormat(string format, params object?[] args) => EngineLog.Info(Format(format, args));

    public static void LogFormat(object? context, string format, params object?[] args) =>
        EngineLog.Info(WithContext(Format(format, args), context));

    public static void LogWarningFormat(string format, params object?[] args) => EngineLog.Warning(Format(format, args));

    public static void LogWarningFormat(object? context, string format, params object?[] args) =>
        EngineLog.Warning(WithContext(Format(format, args), context));

    public static void LogErrorFormat(string format, params object?[] args) => EngineLog.Error(Format(format, args));

    public static void LogErrorFormat(object? context, string format, params object?[] args) =>
        EngineLog.Error(WithContext(Format(format, args), context));

    public static void LogAssertion(object? message)
    {
    }

    public static void LogAssertion(object? message, object? context)
    {
    }

    public static void LogAssertionFormat(string format, params object?[] args)
    {
    }

    public static void LogAssertionFormat(object? context, string format, params object?[] args)
    {
    }

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // The context is the object the message is about; the engine log has no object slot, so it is appended.
    private static string WithContext(object? message, object? context) =>
        context == null ? message?.ToString() ?? "Null" : (message?.ToString() ?? "Null") + " (" + context + ")";
}
