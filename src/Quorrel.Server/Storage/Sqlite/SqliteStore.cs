/*
 * Keeps accounts, session revocations, password resets, outgoing mail, user data, statistics,
 * friendships and a separate set of social users in SQLite. The constructor opens and migrates the
 * file before it creates the write queue, so the queries can rely on the tables. Writing methods
 * hand a delegate to WriteAsync or AtomicWriteAsync, which enqueue it to run with a connection and
 * transaction given to it; reading methods open a connection for one query and dispose it. Both
 * end in the private helpers at the bottom, which bind parameters and map rows by column position.
 * Moments are stored as Unix milliseconds, so time limits compare as whole numbers.
 */
using Microsoft.Data.Sqlite;

namespace Quorrel.Server.Storage.Sqlite;

/// <summary>
/// The SQLite store: one database file in WAL mode, every write in a transaction, every value a parameter.
/// WAL with synchronous=NORMAL keeps every committed transaction through a process crash or restart;
/// writes go through <see cref="SqliteWriteQueue"/>, reads use pooled connections of their own.
/// </summary>
public sealed class SqliteStore : IStore, IAsyncDisposable
{
    /// <summary>
    /// The order is a contract: QueryAccountAsync reads these columns by position, and the VALUES
    /// list in TryCreateAccountAsync follows the same sequence. Adding or moving a column means
    /// changing all three.
    /// </summary>
    private const string AccountColumns = "id, title_id, custom_id, email, password_hash, social_id, display_name, created_at";
    private readonly string _connectionString;
    private readonly SqliteWriteQueue _writes;
    private readonly TimeProvider _clock;

    /// <summary>
    /// Blocks until the file is open and migrated, and throws if either fails, so no half-prepared
    /// store reaches a caller.
    /// </summary>
    public SqliteStore(string databasePath, TimeProvider clock)
    {
        _clock = clock;
        // Connection pools are keyed by this exact string, so reads, the write queue and
        // DisposeAsync must share it.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // The journal mode is stored in the database file itself, so setting it on this one
        // short-lived connection also covers those opened later.
        Execute(connection, "PRAGMA journal_mode = WAL;");
        // Must come before the queue and before any query, because both expect the tables the
        // scripts create.
        SqliteMigrator.Migrate(connection);
        _writes = new SqliteWriteQueue(_connectionString);
    }

    public async ValueTask DisposeAsync()
    {
        // The queue goes first, so its use of the database has ended before the pool is emptied.
        await _writes.DisposeAsync();
        // Pooled connections would keep the file open beyond the store, and a later store in this process would
        // read through them even after the file was replaced.
        using var pooled = new SqliteConnection(_connectionString);
        // The connection is never opened; it only carries the connection string by which the pool
        // is found.
        SqliteConnection.ClearPool(pooled);
    }

    public Task<AccountRecord?> GetAccountAsync(string accountId) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE id = $a", ("$a", accountId));

    /// <summary>
    /// Custom ids are looked up within one title, so the same custom id under another title is not
    /// found here. Null means no account matches.
    /// </summary>
    public Task<AccountRecord?> FindAccountByCustomIdAsync(string titleId, string customId) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE title_id = $t AND custom_id = $c", ("$t", titleId), ("$c", customId));

    public Task<AccountRecord?> FindAccountByEmailAsync(string titleId, string email) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE title_id = $t AND email = $e", ("$t", titleId), ("$e", email));

    public Task<AccountRecord?> FindAccountBySocialIdAsync(string titleId, string socialId) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE title_id = $t AND social_id = $s", ("$t", titleId), ("$s", socialId));

    /// <summary>
    /// The insert itself is the uniqueness test. Asking first and inserting afterwards would need a
    /// second statement and an answer that could go stale in between.
    /// </summary>
    public Task<bool> TryCreateAccountAsync(AccountRecord account) => WriteAsync(async (connection, transaction) =>
    {
        try
        {
            await ExecuteAsync(connection, transaction,
                $"INSERT INTO accounts ({AccountColumns}) VALUES ($id, $t, $c, $e, $p, $s, $d, $at)",
                ("$id", account.Id), ("$t", account.TitleId), ("$c", account.CustomId), ("$e", account.Email),
                ("$p", account.PasswordHash), ("$s", account.SocialId), ("$d", account.DisplayName),
                ("$at", account.CreatedAt.ToUnixTimeMilliseconds()));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // SQLITE_CONSTRAINT: a unique key is taken
        {
            return false;
        }
    });

    public Task SetPasswordHashAsync(string accountId, string passwordHash) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction, "UPDATE accounts SET password_hash = $p WHERE id = $a", ("$p", passwordHash), ("$a", accountId)));

    public Task SetDisplayNameAsync(string accountId, string displayName) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction, "UPDATE accounts SET display_name = $d WHERE id = $a", ("$d", displayName), ("$a", accountId)));

    /// <summary>
    /// Moves or sets a social id within one title. With no holder, or when the account already
    /// holds the id, it goes straight to the last update. With another holder it changes nothing
    /// unless takeOver is set; then it clears the holder and links the account in one atomic write,
    /// so the id cannot be lost halfway.
    /// </summary>
    public Task<LinkSocialOutcome> LinkSocialIdAsync(string accountId, string titleId, string socialId, bool takeOver) => AtomicWriteAsync(async (connection, transaction) =>
    {
        var holder = await ScalarAsync(connection, transaction,
            "SELECT id FROM accounts WHERE title_id = $t AND social_id = $s", ("$t", titleId), ("$s", socialId)) as string;
        if (holder is not null && holder != accountId)
        {
            if (!takeOver)
                return LinkSocialOutcome.HeldByAnotherAccount;
            // Cleared before the id is given out again, so that two accounts of the title do not
            // hold it even between the two statements.
            await ExecuteAsync(connection, transaction, "UPDATE accounts SET social_id = NULL WHERE id = $h", ("$h", holder));
        }
        await ExecuteAsync(connection, transaction, "UPDATE accounts SET social_id = $s WHERE id = $a", ("$s", socialId), ("$a", accountId));
        return LinkSocialOutcome.Linked;
    });

    /// <summary>
    /// Relies on store_identity already holding its row, since nothing in this class inserts one.
    /// </summary>
    public async Task<string> GetStoreIdAsync()
    {
        await using var connection = await OpenAsync();
        return (string)(await ScalarAsync(connection, null, "SELECT id FROM store_identity"))!;
    }

    /// <summary>
    /// True only for the call that adds the row: the first insert changes one row, while a repeat
    /// is ignored and changes none. That lets a caller treat the revocation as a one-time claim.
    /// keepUntil decides when PurgeExpiredRevocationsAsync may drop the row, so it must not lie
    /// before the moment the session's tokens stop being accepted.
    /// </summary>
    public Task<bool> TryRevokeSessionAsync(string sessionId, DateTimeOffset keepUntil) => WriteAsync(async (connection, transaction) =>
        await ExecuteAsync(connection, transaction,
            "INSERT OR IGNORE INTO revoked_sessions (session_id, expires_at) VALUES ($s, $e)",
            ("$s", sessionId), ("$e", keepUntil.ToUnixTimeMilliseconds())) == 1);

    /// <summary>
    /// A token is revoked if its own id or its session id is listed, or if it was issued no later
    /// than the account's cutoff. With a cutoff of 1000, tokens issued at 999 and 1000 are revoked
    /// and one from 1001 is not. A null sessionId becomes SQL NULL, which matches no row, so only
    /// the token id counts then.
    /// </summary>
    public async Task<bool> IsSessionRevokedAsync(string tokenId, string? sessionId, string accountId, DateTimeOffset issuedAt)
    {
        await using var connection = await OpenAsync();
        return Convert.ToInt64(await ScalarAsync(connection, null,
            "SELECT EXISTS (SELECT 1 FROM revoked_sessions WHERE session_id IN ($t, $s)) " +
            "OR EXISTS (SELECT 1 FROM sessions_not_before WHERE account_id = $a AND not_before >= $i)",
            ("$t", tokenId), ("$s", sessionId), ("$a", accountId), ("$i", issuedAt.ToUnixTimeMilliseconds()))) == 1;
    }

    /// <summary>
    /// Rows whose expires_at equals now are kept; only earlier ones go. Once a row is gone,
    /// IsSessionRevokedAsync no longer finds that id.
    /// </summary>
    public Task PurgeExpiredRevocationsAsync(DateTimeOffset now) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction, "DELETE FROM revoked_sessions WHERE expires_at < $n", ("$n", now.ToUnixTimeMilliseconds())));

    /// <summary>
    /// Each account has one cutoff, which a later call replaces. It covers sessions whose ids are
    /// not known, where TryRevokeSessionAsync needs an id.
    /// </summary>
    public Task SetSessionsNotBeforeAsync(string accountId, DateTimeOffset notBefore) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO sessions_not_before (account_id, not_before) VALUES ($a, $n) ON CONFLICT (account_id) DO UPDATE SET not_before = excluded.not_before",
            ("$a", accountId), ("$n", notBefore.ToUnixTimeMilliseconds())));

    /// <summary>
    /// The used column is left to its default, which has to be 0 for ConsumePasswordResetAsync to
    /// accept the row.
    /// </summary>
    public Task CreatePasswordResetAsync(string tokenHash, string accountId, DateTimeOffset expiresAt) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO password_resets (token_hash, account_id, expires_at) VALUES ($h, $a, $e)",
            ("$h", tokenHash), ("$a", accountId), ("$e", expiresAt.ToUnixTimeMilliseconds())));

    /// <summary>
    /// Checking and marking happen in a single UPDATE, so of two requests with the same token only
    /// one gets the account id; the other finds used = 1 and gets null. Unknown, used and expired
    /// tokens all give null alike. A token still works in the very millisecond it expires.
    /// </summary>
    public Task<string?> ConsumePasswordResetAsync(string tokenHash, DateTimeOffset now) => WriteAsync(async (connection, transaction) =>
        await ScalarAsync(connection, transaction,
            "UPDATE password_resets SET used = 1 WHERE token_hash = $h AND used = 0 AND expires_at >= $n RETURNING account_id",
            ("$h", tokenHash), ("$n", now.ToUnixTimeMilliseconds())) as string);

    public Task AddMailAsync(MailRecord mail) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO outbox (recipient, subject, body, file_name, created_at) VALUES ($r, $s, $b, $f, $c)",
            ("$r", mail.Recipient), ("$s", mail.Subject), ("$b", mail.Body), ("$f", mail.FileName), ("$c", mail.CreatedAt.ToUnixTimeMilliseconds())));

    /// <summary>
    /// Without includePrivate only the rows marked public are read, so private values never leave
    /// the database for such a call.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string accountId, bool includePrivate)
    {
        await using var connection = await OpenAsync();
        var rows = await QueryAsync(connection,
            includePrivate
                ? "SELECT key, value FROM user_data WHERE account_id = $a"
                : "SELECT key, value FROM user_data WHERE account_id = $a AND public = 1",
            r => (r.GetString(0), r.GetString(1)), ("$a", accountId));
        // Keys compare by exact characters. ToDictionary would throw on a repeated key, but the
        // upsert in UpdateUserDataAsync keeps one row per account and key.
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>
    /// Adds or overwrites the given keys and leaves the account's other keys alone. publicRead
    /// applies to each key in this call, including those that had another setting before. Returns
    /// false, with nothing saved, if the account would end up with more than maxKeys keys.
    /// </summary>
    public Task<bool> UpdateUserDataAsync(string accountId, IReadOnlyDictionary<string, string> data, bool publicRead, int maxKeys) =>
        AtomicWriteAsync(async (connection, transaction) =>
        {
            var now = Now();
            // One command serves the whole loop; only the key and value parameters change between
            // runs.
            await using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText =
                    "INSERT INTO user_data (account_id, key, value, public, updated_at) VALUES ($a, $k, $v, $p, $u) " +
                    "ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, public = excluded.public, updated_at = excluded.updated_at";
                command.Parameters.AddWithValue("$a", accountId);
                var key = command.Parameters.Add("$k", SqliteType.Text);
                var value = command.Parameters.Add("$v", SqliteType.Text);
                command.Parameters.AddWithValue("$p", publicRead ? 1 : 0);
                command.Parameters.AddWithValue("$u", now);
                foreach (var (k, v) in data)
                {
                    key.Value = k;
                    value.Value = v;
                    await command.ExecuteNonQueryAsync();
                }
            }
            // Counted after the upserts, in the same transaction, because overwritten keys do not
            // add to the total. With maxKeys 10 and 9 keys stored, one new key and one overwritten
            // key give 10 and pass, while two new keys give 11 and are refused.
            var count = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM user_data WHERE account_id = $a", ("$a", accountId)));
            // Over the limit the whole write is undone.
            return count > maxKeys ? throw new RefusedWrite<bool>(false) : true;
        });

    /// <summary>
    /// The new value replaces the old one; it is neither added to it nor compared with it.
    /// </summary>
    public Task SetStatisticAsync(string accountId, string name, int value) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO statistics (account_id, name, value, updated_at) VALUES ($a, $n, $v, $u) " +
            "ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at",
            ("$a", accountId), ("$n", name), ("$v", value), ("$u", Now())));

    /// <summary>
    /// start is a zero-based offset, and positions count on from it: with start 20 the third row
    /// returned has position 22. The account id breaks ties, so equal values keep a fixed order
    /// from page to page. GetLeaderboardPositionAsync repeats this order and must change with it.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string name, int start, int count)
    {
        await using var connection = await OpenAsync();
        var rows = await QueryAsync(connection,
            "SELECT s.account_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.name = $n ORDER BY s.value DESC, s.account_id LIMIT $c OFFSET $s",
            r => (r.GetString(0), r.GetString(1), r.GetInt32(2)), ("$n", name), ("$c", count), ("$s", start));
        return rows.Select((r, i) => new LeaderboardRow(start + i, r.Item1, r.Item2, r.Item3)).ToList();
    }

    /// <summary>
    /// The position is the number of entries ahead: those with a higher value, or an equal value
    /// and a smaller account id. For a = 50, b = 40 and c = 40, c has two ahead and gets 2, while a
    /// gets 0. An account without this statistic yields no outer row, hence null rather than 0.
    /// </summary>
    public async Task<int?> GetLeaderboardPositionAsync(string name, string accountId)
    {
        await using var connection = await OpenAsync();
        var position = await ScalarAsync(connection, null,
            "SELECT (SELECT COUNT(*) FROM statistics o WHERE o.name = s.name AND (o.value > s.value OR (o.value = s.value AND o.account_id < s.account_id))) " +
            "FROM statistics s WHERE s.name = $n AND s.account_id = $a",
            ("$n", name), ("$a", accountId));
        return position is null ? null : Convert.ToInt32(position);
    }

    /// <summary>
    /// Stores one direction only. Adding the same friend again is ignored and keeps the first
    /// created_at, so the friend's place in GetFriendsAsync does not move.
    /// </summary>
    public Task AddFriendAsync(string accountId, string friendId) => WriteAsync((connection, transaction) =>
        ExecuteAsync(connection, transaction,
            "INSERT OR IGNORE INTO friends (account_id, friend_id, created_at) VALUES ($a, $f, $c)",
            ("$a", accountId), ("$f", friendId), ("$c", Now())));

    /// <summary>
    /// True if a row was deleted, false if there was no such friendship. The opposite direction, if
    /// stored, stays.
    /// </summary>
    public Task<bool> RemoveFriendAsync(string accountId, string friendId) => WriteAsync(async (connection, transaction) =>
        await ExecuteAsync(connection, transaction, "DELETE FROM friends WHERE account_id = $a AND friend_id = $f", ("$a", accountId), ("$f", friendId)) > 0);

    public async Task<IReadOnlyList<FriendRecord>> GetFriendsAsync(string accountId)
    {
        await using var connection = await OpenAsync();
        return await QueryAsync(connection,
            "SELECT a.id, a.display_name, a.social_id FROM friends f JOIN accounts a ON a.id = f.friend_id WHERE f.account_id = $a ORDER BY f.created_at, a.id",
            ReadFriend, ("$a", accountId));
    }

    /// <summary>
    /// Ids without an account in the title are simply absent, and rows come sorted by account id
    /// rather than in the order asked, so callers must match them by social id.
    /// </summary>
    public async Task<IReadOnlyList<FriendRecord>> GetAccountsBySocialIdsAsync(string titleId, IReadOnlyList<string> socialIds)
    {
        // An empty list can match nothing, so no connection is opened.
        if (socialIds.Count == 0)
            return [];
        await using var connection = await OpenAsync();
        return await QueryAsync(connection,
            "SELECT id, display_name, social_id FROM accounts WHERE title_id = $t AND social_id IN (SELECT value FROM json_each($ids)) ORDER BY id",
            ReadFriend, ("$t", titleId), ("$ids", Json(socialIds)));
    }

    /// <summary>
    /// Returns those candidates who count accountId as a friend, by either of two routes: a friends
    /// row pointing at the account, or a social friendship between the linked social ids of two
    /// accounts in the same title. UNION drops duplicates, so a candidate found by both routes
    /// appears once. An account with no social id matches nothing in the second route.
    /// </summary>
    public async Task<IReadOnlyList<string>> GetAccountsBefriendingAsync(string accountId, IReadOnlyList<string> candidates)
    {
        await using var connection = await OpenAsync();
        return await QueryAsync(connection,
            "SELECT account_id FROM friends WHERE friend_id = $a AND account_id IN (SELECT value FROM json_each($ids)) " +
            "UNION SELECT b.id FROM accounts a JOIN social_friends f ON f.user_id = a.social_id " +
            "JOIN accounts b ON b.social_id = f.friend_id AND b.title_id = a.title_id " +
            "WHERE a.id = $a AND b.id IN (SELECT value FROM json_each($ids))",
            r => r.GetString(0), ("$a", accountId), ("$ids", Json(candidates)));
    }

    /// <summary>
    /// As with accounts, the insert decides whether the user can be created, and a constraint
    /// failure becomes false.
    /// </summary>
    public Task<bool> TryCreateSocialUserAsync(SocialUserRecord user) => WriteAsync(async (connection, transaction) =>
    {
        try
        {
            await ExecuteAsync(connection, transaction,
                "INSERT INTO social_users (id, name, password_hash, created_at) VALUES ($i, $n, $p, $c)",
                ("$i", user.Id), ("$n", user.Name), ("$p", user.PasswordHash), ("$c", user.CreatedAt.ToUnixTimeMilliseconds()));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            return false;
        }
    });

    /// <summary>
    /// Both lookups select the columns in the order ReadSocialUser expects and name their parameter
    /// $v, as QuerySocialUserAsync binds it.
    /// </summary>
    public Task<SocialUserRecord?> GetSocialUserAsync(string userId) =>
        QuerySocialUserAsync("SELECT id, name, password_hash, created_at FROM social_users WHERE id = $v", userId);

    public Task<SocialUserRecord?> FindSocialUserByNameAsync(string name) =>
        QuerySocialUserAsync("SELECT id, name, password_hash, created_at FROM social_users WHERE name = $v", name);

    /// <summary>
    /// A social friendship is two rows, one for each direction, so queries need to look at user_id
    /// only. Both are written atomically, since a single row would make the friendship visible from
    /// one side. Repeating the call, in either order, adds nothing.
    /// </summary>
    public Task AddSocialFriendshipAsync(string userId, string friendId) => AtomicWriteAsync(async (connection, transaction) =>
    {
        const string insert = "INSERT OR IGNORE INTO social_friends (user_id, friend_id) VALUES ($a, $b)";
        await ExecuteAsync(connection, transaction, insert, ("$a", userId), ("$b", friendId));
        // The row count only gives the delegate a result type; callers see a plain Task.
        return await ExecuteAsync(connection, transaction, insert, ("$a", friendId), ("$b", userId));
    });

    public async Task<IReadOnlyList<SocialUserRecord>> GetSocialFriendsAsync(string userId)
    {
        await using var connection = await OpenAsync();
        return await QueryAsync(connection,
            "SELECT u.id, u.name, u.password_hash, u.created_at FROM social_friends f JOIN social_users u ON u.id = f.friend_id WHERE f.user_id = $u ORDER BY u.name",
            ReadSocialUser, ("$u", userId));
    }

    /// <summary>
    /// Looks across all titles, unlike the account lookups.
    /// </summary>
    public async Task<bool> IsSocialIdLinkedAsync(string socialId)
    {
        await using var connection = await OpenAsync();
        return await ScalarAsync(connection, null, "SELECT 1 FROM accounts WHERE social_id = $s LIMIT 1", ("$s", socialId)) is not null;
    }

    /// <summary>
    /// Stores one request for each recipient, all or none, and returns the id of the first. If the
    /// inserts get ids 7, 8 and 9, the answer is 7; an empty list gives 0.
    /// </summary>
    public Task<long> AddSocialAppRequestAsync(string fromId, IReadOnlyList<string> toIds, string message) => AtomicWriteAsync(async (connection, transaction) =>
    {
        long first = 0;
        foreach (var to in toIds)
        {
            var id = (long)(await ScalarAsync(connection, transaction,
                "INSERT INTO social_app_requests (from_id, to_id, message, created_at) VALUES ($f, $t, $m, $c) RETURNING id",
                ("$f", fromId), ("$t", to), ("$m", message), ("$c", Now())))!;
            // Here 0 means that no id has been kept yet, so only the first insert sets it.
            first = first == 0 ? id : first;
        }
        return first;
    });

    /// <summary>
    /// RETURNING hands back the new id from the insert itself. A null quote is stored as NULL.
    /// </summary>
    public Task<long> AddSocialPostAsync(string userId, string link, string? quote) => WriteAsync(async (connection, transaction) =>
        (long)(await ScalarAsync(connection, transaction,
            "INSERT INTO social_posts (user_id, link, quote, created_at) VALUES ($u, $l, $q, $c) RETURNING id",
            ("$u", userId), ("$l", link), ("$q", quote), ("$c", Now())))!);

    // json_each keeps a list a single parameter, however long it is.
    private static string Json(IReadOnlyList<string> values) => System.Text.Json.JsonSerializer.Serialize(values, StoreJsonContext.Default.IReadOnlyListString);

    /// <summary>
    /// Goes through the injected clock, so tests or hosts that supply their own TimeProvider
    /// control the stored times.
    /// </summary>
    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A write of one statement.</summary>
    private Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work) => _writes.Enqueue(work, severalStatements: false);

    /// <summary>A write of several statements that stand or fall together.</summary>
    private Task<T> AtomicWriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work) => _writes.Enqueue(work, severalStatements: true);

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// The query must select AccountColumns, as fields are read by position: 2 to 5 may be NULL,
    /// while 6 and 7, the display name and creation time, may not.
    /// </summary>
    private async Task<AccountRecord?> QueryAccountAsync(string sql, params (string, object?)[] parameters)
    {
        await using var connection = await OpenAsync();
        var rows = await QueryAsync(connection, sql, r => new AccountRecord(
            r.GetString(0), r.GetString(1), NullableString(r, 2), NullableString(r, 3), NullableString(r, 4), NullableString(r, 5),
            r.GetString(6), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(7))), parameters);
        return rows.Count == 0 ? null : rows[0];
    }

    private async Task<SocialUserRecord?> QuerySocialUserAsync(string sql, string value)
    {
        await using var connection = await OpenAsync();
        var rows = await QueryAsync(connection, sql, ReadSocialUser, ("$v", value));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Expects the account id, display name and social id in that order; both friend queries select
    /// them so.
    /// </summary>
    private static FriendRecord ReadFriend(SqliteDataReader r) => new(r.GetString(0), r.GetString(1), NullableString(r, 2));

    private static SocialUserRecord ReadSocialUser(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)));

    /// <summary>
    /// GetString throws on a NULL column, so nullable columns have to pass through this check.
    /// </summary>
    private static string? NullableString(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    /// <summary>
    /// Synchronous because the constructor, its only caller, cannot await.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Inside a write the open transaction must be passed, because the provider refuses to run a
    /// command without it on that connection; reads pass null. A null value becomes DBNull.Value,
    /// as the provider does not accept a plain null. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, from which TryRevokeSessionAsync and RemoveFriendAsync
    /// derive their answers.
    /// </summary>
    private static async Task<int> ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives the first column of the first row, or null if there is no row. A NULL in the database
    /// arrives as DBNull instead, which callers using "as string" also turn into null.
    /// </summary>
    private static async Task<object?> ScalarAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync();
    }

    /// <summary>
    /// Reads each row into a list before returning, so the result stays usable after the caller
    /// disposes the connection. No match gives an empty list, not null.
    /// </summary>
    private static async Task<List<T>> QueryAsync<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> read, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(read(reader));
        return rows;
    }
}
