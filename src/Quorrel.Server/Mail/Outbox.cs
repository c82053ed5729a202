using Quorrel.Server.Hosting;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Mail;

/// <summary>
/// Outgoing mail without a mail server: each mail is a row of the outbox table and a .eml file in the
/// "outbox" folder of the data directory, where an operator (or a relay) picks it up.
/// </summary>
public sealed class Outbox(IStore store, string dataDirectory, TimeProvider clock, ILogger<Outbox> logger)
{
    public string Folder { get; } = Path.Combine(dataDirectory, "outbox");

    public async Task SendAsync(string recipient, string subject, string body)
    {
        Directory.CreateDirectory(Folder);
        var now = clock.GetUtcNow();
        var fileName = $"{now:yyyyMMddTHHmmssfff}-{Guid.NewGuid():N}.eml";
        var text = $"To: {recipient}\r\nSubject: {subject}\r\nDate: {now:R}\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n{body}";
        PrivateFile.WriteAtomically(Path.Combine(Folder, fileName), text);
        await store.AddMailAsync(new MailRecord(recipient, subject, body, fileName, now));
        // The body holds a reset secret, so only the file name is logged.
        logger.LogInformation("Mail {FileName} queued in the outbox", fileName);
    }
}
