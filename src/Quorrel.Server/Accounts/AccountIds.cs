using System.Security.Cryptography;

namespace Quorrel.Server.Accounts;

/// <summary>Account ids are 16 upper-case hexadecimal digits, so peers can read one as a 64-bit number.</summary>
public static class AccountIds
{
    public static string New() => RandomNumberGenerator.GetHexString(16);

    public static bool IsValid(string? id) => id is { Length: 16 } && id.All(char.IsAsciiHexDigitUpper);
}
