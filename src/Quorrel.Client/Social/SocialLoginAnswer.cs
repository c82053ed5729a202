namespace Quorrel.Client.Social;

/// <summary>What the in-game login dialog of the stand-in social network answers: the name, the password and whether to sign up.</summary>
public sealed record SocialLoginAnswer(string Name, string Password, bool CreateAccount);
