namespace Quorrel.Protocol.Backend;

/// <summary>POST /v1/auth/custom: log in with a device identity, creating the account when asked to.</summary>
public sealed record CustomIdLoginRequest(string TitleId, string CustomId, bool CreateAccount);

/// <summary>POST /v1/auth/email.</summary>
public sealed record EmailLoginRequest(string TitleId, string Email, string Password);

/// <summary>POST /v1/auth/register: an e-mail account without a separate user name.</summary>
public sealed record RegisterRequest(string TitleId, string Email, string Password);

/// <summary>POST /v1/auth/social: log in with an access token of the social network.</summary>
public sealed record SocialLoginRequest(string TitleId, string AccessToken, bool CreateAccount);

/// <summary>POST /v1/auth/recovery: mail a password-reset link to the account's address.</summary>
public sealed record RecoveryEmailRequest(string TitleId, string Email);

/// <summary>POST /v1/auth/reset: set a new password with the token of a reset link.</summary>
public sealed record PasswordResetRequest(string Token, string NewPassword);

/// <summary>POST /v1/auth/refresh: trade a refresh token for a new session (the old one is revoked).</summary>
public sealed record RefreshRequest(string RefreshToken);

/// <summary>Answer of every login: the session token goes into "Authorization: Bearer".</summary>
public sealed record LoginResponse(
    string AccountId,
    bool NewlyCreated,
    string SessionToken,
    DateTimeOffset SessionExpiresAt,
    string RefreshToken,
    DateTimeOffset RefreshExpiresAt);
