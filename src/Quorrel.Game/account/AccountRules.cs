using System.Text.RegularExpressions;

namespace Quorrel.Game.Account;

/// <summary>The input rules of the e-mail forms: an address the pattern accepts, a long enough password and a nickname.</summary>
public static class AccountRules
{
    public const int MinPasswordLength = 6;
    public const int MinNicknameLength = 1;
    public const string InvalidInputText = "Invalid input specified";

    // Case-sensitive on purpose: an address must start with a lower-case letter or a digit. The time-out keeps a
    // pathological address from stalling the frame.
    private static readonly Regex EmailPattern = new(
        """^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""",
        RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    public static bool IsEmailAddress(string text)
    {
        try
        {
            return EmailPattern.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Whether a registration may be sent: an address, a password of 6 characters or more, a nickname.</summary>
    public static bool IsValidRegistration(string email, string password, string nickname) =>
        IsEmailAddress(email) && password.Length >= MinPasswordLength && nickname.Length >= MinNicknameLength;
}
