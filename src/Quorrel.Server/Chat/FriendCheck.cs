using Quorrel.Server.Storage;

namespace Quorrel.Server.Chat;

/// <summary>
/// Who may see a user's presence and send the user private messages: those the user counts as friends, that
/// is, on the user's own friends list or the user's friends on the social network (with a linked account of the
/// same title), exactly the list the user's friends screen shows. Account ids are public, so nothing less
/// than the user's own choice would keep a stranger from watching them.
/// </summary>
public static class FriendCheck
{
    /// <summary>The users among <paramref name="users"/> who count <paramref name="accountId"/> as a friend.</summary>
    public static async Task<HashSet<string>> CountingAsFriendAsync(IStore store, string accountId, IReadOnlyList<string> users) =>
        users.Count == 0
            ? []
            : (await store.GetAccountsBefriendingAsync(accountId, users)).ToHashSet(StringComparer.Ordinal);
}
