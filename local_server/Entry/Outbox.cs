using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace LocalServer.Entry;

/// <summary>
/// Where the server's mail goes: there is no mail server, so every message is written as a file in the "outbox"
/// folder of the data folder (readable by the owner only) and the log says which file. The message text itself is
/// never logged: some mails carry a PIN or a new password.
/// </summary>
public sealed class Outbox(string dataFolder, ILogger log)
{
    public const string FolderName = "outbox";

    private int sequence;

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>Writes one message; returns its file.</summary>
    public string Send(string to, string subject, string body, string kind)
    {
        var created = !Directory.Exists(Folder);
        Directory.CreateDirectory(Folder);
        if (created && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // the sequence keeps the names in the order the mails were sent, also within one millisecond
        var name = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
                   Interlocked.Increment(ref sequence).ToString("D5", CultureInfo.InvariantCulture) + "-" + kind + "-" +
                   Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".txt";
        var path = Path.Combine(Folder, name);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(new FileStream(path, options)))
        {
            writer.Write("To: " + OneLine(to) + "\nSubject: " + OneLine(subject) + "\n\n" + body + "\n");
        }

        log.LogInformation("Mail ({Kind}) written to {Path}", kind, path);
        return path;
    }

    // A header is one line, whatever the address holds.
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
