/*
 * Holds one log line with its stack trace and type, and cuts both texts to short previews. A
 * preview is worked out on first read and then kept, so Message and StackTrace must be set before
 * that.
 */
namespace Tavrin;

public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
    Assert,
}

/// <summary>One captured log line with short previews for a list view.</summary>
public class LogEntryItem
{
    public const int MESSAGE_PREVIEW_LENGTH = 180;
    public const int STACK_TRACE_PREVIEW_LENGTH = 120;

    private string? _messagePreview;
    private string? _stackTracePreview;

    public string Message { get; set; } = "";

    public string StackTrace { get; set; } = "";

    public LogType LogType { get; set; }

    public LogEntryItem()
    {
    }

    /// <summary>
    /// The previews are not copied; the new entry works out its own.
    /// </summary>
    public LogEntryItem(LogEntryItem other)
    {
        Message = other.Message;
        StackTrace = other.StackTrace;
        LogType = other.LogType;
    }

    public string MessagePreview => _messagePreview ??= Preview(Message, MESSAGE_PREVIEW_LENGTH);

    public string StackTracePreview => _stackTracePreview ??= Preview(StackTrace, STACK_TRACE_PREVIEW_LENGTH);

    private static string Preview(string? text, int length)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Only the first line counts, cut to the length: a message line of 200 characters shows
        // its first 180.
        var newline = text.IndexOf('\n');
        var firstLine = newline < 0 ? text : text[..newline];
        return firstLine.Length > length ? firstLine[..length] : firstLine;
    }
}
