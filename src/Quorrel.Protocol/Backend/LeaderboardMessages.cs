namespace Quorrel.Protocol.Backend;

/// <summary>PUT /v1/statistics/{name}.</summary>
public sealed record UpdateStatisticRequest(int Value);

/// <summary>One row: 0-based position, account id, display name and the statistic's value.</summary>
public sealed record LeaderboardEntryMessage(int Position, string AccountId, string DisplayName, int Value);

public sealed record LeaderboardResponse(string Statistic, List<LeaderboardEntryMessage> Entries);
