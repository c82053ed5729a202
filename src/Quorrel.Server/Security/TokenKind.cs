namespace Quorrel.Server.Security;

/// <summary>What a signed token is for; each kind is signed with its own derived key, so one never passes as another.</summary>
public enum TokenKind
{
    Session,
    Refresh,
    Room,
    SocialAccess,
}
