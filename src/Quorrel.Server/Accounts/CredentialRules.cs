/*
 * Checks the form of credentials only, with no lookup; both methods accept null and answer false
 * for it.
 */
using System.Net.Mail;

namespace Quorrel.Server.Accounts;

/// <summary>What the backend accepts as an e-mail address and a password.</summary>
public static class CredentialRules
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public static readonly string PasswordRule = $"The password must have {MinPasswordLength} to {MaxPasswordLength} characters.";

    /// <summary>
    /// Comparing the parsed address with the input refuses text that parses only in part, such as
    /// an address with a display name. A host without a dot, like localhost, fails too.
    /// </summary>
    public static bool IsValidEmail(string? email) =>
        email is { Length: > 2 and <= 254 }
        && MailAddress.TryCreate(email, out var parsed)
        && parsed.Address == email
        && parsed.Host.Contains('.');

    public static bool IsValidPassword(string? password) => password is { Length: >= MinPasswordLength and <= MaxPasswordLength };
}
