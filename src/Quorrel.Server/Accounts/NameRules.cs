using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Server.Http;

namespace Quorrel.Server.Accounts;

/// <summary>
/// What a name that other players see may hold (the backend display name, the record's "PlayerName", the
/// social network's user names): 1 to 64 printable characters, not all of them spaces. Control and format
/// characters (zero-width joiners and spaces, bidirectional overrides), private-use, unassigned and unpaired
/// surrogate code points, line breaks, and the fillers that show as nothing are refused, so a name can
/// neither hide nor turn the text around it.
/// </summary>
public static class NameRules
{
    public const int MaxLength = 64;
    /// <summary>The record key that holds the name the game shows for a player.</summary>
    public const string PlayerNameKey = "PlayerName";
    public const string Rule = "A name has 1 to 64 letters, digits, signs or spaces; invisible and control characters are not allowed.";

    // Letters and symbols that fonts draw as blank space.
    private static readonly HashSet<int> Fillers = [0x115F, 0x1160, 0x2800, 0x3164, 0xFFA0];

    public static bool IsValid(string? name)
    {
        if (name is not { Length: > 0 and <= MaxLength } || string.IsNullOrWhiteSpace(name))
            return false;
        for (var i = 0; i < name.Length; i++)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return false;
            if (!IsPrintable(rune))
                return false;
            i += used - 1;
        }
        return true;
    }

    public static ProblemHttpResult Refusal() => ApiProblem.BadRequest(ErrorCodes.InvalidName, Rule);

    private static bool IsPrintable(Rune rune) =>
        !Fillers.Contains(rune.Value)
        && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned);
}
