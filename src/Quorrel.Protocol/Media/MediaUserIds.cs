using System.Globalization;

namespace Quorrel.Protocol.Media;

/// <summary>The numeric user id of a channel member, computed from its account id the same way on every device and on the server.</summary>
public static class MediaUserIds
{
    /// <summary>
    /// Reads the account id as a hexadecimal number of up to 16 digits (either case) and keeps its low 32 bits,
    /// that is its last eight digits. Text that is not 1 to 16 hexadecimal digits gives 0, which no member may use.
    /// </summary>
    public static uint FromAccountId(string? accountId)
    {
        if (string.IsNullOrEmpty(accountId) || accountId.Length > 16
            || !ulong.TryParse(accountId, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return 0;
        return (uint)value;
    }
}
