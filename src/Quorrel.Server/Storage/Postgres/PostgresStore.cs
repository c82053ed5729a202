using System.Collections.Concurrent;
using System.Diagnostics;
using Npgsql;

namespace Quorrel.Server.Storage.Postgres;

/// <summary>
/// The PostgreSQL store: pooled connections from one data source, every value a parameter. A write of one
/// statement commits on its own, and PostgreSQL merges the log flushes of concurrent commits by itself. A write
/// of several statements is one transaction that runs again when a concurrent one got in its way, so its result
/// is the one that SQLite's single writer gives. Without the database every operation fails at once with
/// <see cref="StoreUnavailableException"/>, and the pool reconnects by itself when the database is back.
/// </summary>
public sealed class PostgresStore : IStore, IAsyncDisposable
{
    private const string AccountColumns = "id, title_id, custom_id, email, password_hash, social_id, display_name, created_at";
    private const string SocialUserColumns = "id, name, password_hash, created_at";
    private const int ConflictAttempts = 10;
    /// <summary>
    /// Shorter than any restart of the database: a pooled connection taken again within this time cannot have been
    /// broken by a restart unseen, since its last use would have failed.
    /// </summary>
    private static readonly TimeSpan QuietMoment = TimeSpan.FromMilliseconds(100);
    /// <summary>Beyond this many backend processes remembered, the record starts afresh (each then gets one probe).</summary>
    private const int RememberedConnections = 1024;
    /// <summary>How long a starting server waits for a database that does not answer yet (a deployment starting both).</summary>
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(30);

    private readonly NpgsqlDataSource _data;
    private readonly int _maxPoolSize;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly string _where;
    private int _unreachable;
    /// <summary>When each physical connection (by its backend process id) was last taken from the pool.</summary>
    private readonly ConcurrentDictionary<int, long> _takenAt = new();

    public PostgresStore(NpgsqlConnectionStringBuilder settings, TimeProvider clock, ILogger<PostgresStore> logger)
    {
        _clock = clock;
        _logger = logger;
        _where = PostgresConnectionString.Describe(settings);
        _data = NpgsqlDataSource.Create(settings);
        _maxPoolSize = settings.MaxPoolSize;
        try
        {
            MigrateOnceReachable();
        }
        catch
        {
            _data.Dispose();
            throw;
        }
    }

    public ValueTask DisposeAsync() => _data.DisposeAsync();

    public Task<AccountRecord?> GetAccountAsync(string accountId) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE id = $1", accountId);

    public Task<AccountRecord?> FindAccountByCustomIdAsync(string titleId, string customId) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE title_id = $1 AND custom_id = $2", titleId, customId);

    public Task<AccountRecord?> FindAccountByEmailAsync(string titleId, string email) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE title_id = $1 AND lower(email) = lower($2 COLLATE \"C\")", titleId, email);

    public Task<AccountRecord?> FindAccountBySocialIdAsync(string titleId, string socialId) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE title_id = $1 AND social_id = $2", titleId, socialId);

    public Task<bool> TryCreateAccountAsync(AccountRecord account) => RunAsync(async connection =>
        // Any unique key taken (id, custom id, e-mail, social id) leaves the row out.
        await ExecuteAsync(connection, null,
            $"INSERT INTO accounts ({AccountColumns}) VALUES ($1, $2, $3, $4, $5, $6, $7, $8) ON CONFLICT DO NOTHING",
            account.Id, account.TitleId, account.CustomId, account.Email, account.PasswordHash, account.SocialId, account.DisplayName,
            account.CreatedAt.ToUnixTimeMilliseconds()) == 1);

    public Task SetPasswordHashAsync(string accountId, string passwordHash) => RunAsync(connection =>
        ExecuteAsync(connection, null, "UPDATE accounts SET password_hash = $1 WHERE id = $2", passwordHash, accountId));

    public Task SetDisplayNameAsync(string accountId, string displayName) => RunAsync(connection =>
        ExecuteAsync(connection, null, "UPDATE accounts SET display_name = $1 WHERE id = $2", displayName, accountId));

    public Task<LinkSocialOutcome> LinkSocialIdAsync(string accountId, string titleId, string socialId, bool takeOver) => AtomicWriteAsync(async (connection, transaction) =>
    {
        // Two links of one social id at once: the second one's update meets the first's unique key and runs again.
        var holder = await ScalarAsync(connection, transaction,
            "SELECT id FROM accounts WHERE title_id = $1 AND social_id = $2", titleId, socialId) as string;
        if (holder is not null && holder != accountId)
        {
            if (!takeOver)
                return LinkSocialOutcome.HeldByAnotherAccount;
            await ExecuteAsync(connection, transaction, "UPDATE accounts SET social_id = NULL WHERE id = $1", holder);
        }
        await ExecuteAsync(connection, transaction, "UPDATE accounts SET social_id = $1 WHERE id = $2", socialId, accountId);
        return LinkSocialOutcome.Linked;
    });

    public async Task<string> GetStoreIdAsync() =>
        (string)(await RunAsync(connection => ScalarAsync(connection, null, "SELECT id FROM store_identity")))!;

    public Task<bool> TryRevokeSessionAsync(string sessionId, DateTimeOffset keepUntil) => RunAsync(async connection =>
        await ExecuteAsync(connection, null,
            "INSERT INTO revoked_sessions (session_id, expires_at) VALUES ($1, $2) ON CONFLICT DO NOTHING",
            sessionId, keepUntil.ToUnixTimeMilliseconds()) == 1);

    public Task<bool> IsSessionRevokedAsync(string tokenId, string? sessionId, string accountId, DateTimeOffset issuedAt) =>
        RunAsync(async connection => (bool)(await ScalarAsync(connection, null,
            "SELECT EXISTS (SELECT 1 FROM revoked_sessions WHERE session_id = $1 OR session_id = $2) " +
            "OR EXISTS (SELECT 1 FROM sessions_not_before WHERE account_id = $3 AND not_before >= $4)",
            tokenId, sessionId, accountId, issuedAt.ToUnixTimeMilliseconds()))!);

    public Task PurgeExpiredRevocationsAsync(DateTimeOffset now) => RunAsync(connection =>
        ExecuteAsync(connection, null, "DELETE FROM revoked_sessions WHERE expires_at < $1", now.ToUnixTimeMilliseconds()));

    public Task SetSessionsNotBeforeAsync(string accountId, DateTimeOffset notBefore) => RunAsync(connection =>
        ExecuteAsync(connection, null,
            "INSERT INTO sessions_not_before (account_id, not_before) VALUES ($1, $2) ON CONFLICT (account_id) DO UPDATE SET not_before = excluded.not_before",
            accountId, notBefore.ToUnixTimeMilliseconds()));

    public Task CreatePasswordResetAsync(string tokenHash, string accountId, DateTimeOffset expiresAt) => RunAsync(connection =>
        ExecuteAsync(connection, null,
            "INSERT INTO password_resets (token_hash, account_id, expires_at) VALUES ($1, $2, $3)",
            tokenHash, accountId, expiresAt.ToUnixTimeMilliseconds()));

    public Task<string?> ConsumePasswordResetAsync(string tokenHash, DateTimeOffset now) => RunAsync(async connection =>
        await ScalarAsync(connection, null,
            "UPDATE password_resets SET used = true WHERE token_hash = $1 AND NOT used AND expires_at >= $2 RETURNING account_id",
            tokenHash, now.ToUnixTimeMilliseconds()) as string);

    public Task AddMailAsync(MailRecord mail) => RunAsync(connection =>
        ExecuteAsync(connection, null,
            "INSERT INTO outbox (recipient, subject, body, file_name, created_at) VALUES ($1, $2, $3, $4, $5)",
            mail.Recipient, mail.Subject, mail.Body, mail.FileName, mail.CreatedAt.ToUnixTimeMilliseconds()));

    public async Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string accountId, bool includePrivate)
    {
        var rows = await RunAsync(connection => QueryAsync(connection,
            includePrivate
                ? "SELECT key, value FROM user_data WHERE account_id = $1"
                : "SELECT key, value FROM user_data WHERE account_id = $1 AND public",
            r => (r.GetString(0), r.GetString(1)), accountId));
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    public Task<bool> UpdateUserDataAsync(string accountId, IReadOnlyDictionary<string, string> data, bool publicRead, int maxKeys) =>
        AtomicWriteAsync(async (connection, transaction) =>
        {
            // One round trip. The account's row lock makes concurrent writes of one account take turns, so the count is exact.
            await using var batch = Batch(connection, transaction,
                ("SELECT 1 FROM accounts WHERE id = $1 FOR UPDATE", [accountId]),
                ("INSERT INTO user_data (account_id, key, value, public, updated_at) SELECT $1, k, v, $4, $5 FROM unnest($2::text[], $3::text[]) AS t (k, v) " +
                 "ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, public = excluded.public, updated_at = excluded.updated_at",
                    [accountId, data.Keys.ToArray(), data.Values.ToArray(), publicRead, Now()]),
                ("SELECT COUNT(*) FROM user_data WHERE account_id = $1", [accountId]));
            long count;
            await using (var reader = await batch.ExecuteReaderAsync())
            {
                // The lock's result first, then the count's; the insert has none.
                await reader.NextResultAsync();
                await reader.ReadAsync();
                count = reader.GetInt64(0);
            }
            // Over the limit the whole write is undone.
            return count > maxKeys ? throw new RefusedWrite<bool>(false) : true;
        });

    public Task SetStatisticAsync(string accountId, string name, int value) => RunAsync(connection =>
        ExecuteAsync(connection, null,
            "INSERT INTO statistics (account_id, name, value, updated_at) VALUES ($1, $2, $3, $4) " +
            "ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at",
            accountId, name, value, Now()));

    public async Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string name, int start, int count)
    {
        var rows = await RunAsync(connection => QueryAsync(connection,
            "SELECT s.account_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.name = $1 ORDER BY s.value DESC, s.account_id LIMIT $2 OFFSET $3",
            r => (r.GetString(0), r.GetString(1), r.GetInt32(2)), name, count, start));
        return rows.Select((r, i) => new LeaderboardRow(start + i, r.Item1, r.Item2, r.Item3)).ToList();
    }

    public async Task<int?> GetLeaderboardPositionAsync(string name, string accountId)
    {
        var position = await RunAsync(connection => ScalarAsync(connection, null,
            "SELECT (SELECT COUNT(*) FROM statistics o WHERE o.name = s.name AND (o.value > s.value OR (o.value = s.value AND o.account_id < s.account_id))) " +
            "FROM statistics s WHERE s.name = $1 AND s.account_id = $2",
            name, accountId));
        return position is null ? null : Convert.ToInt32(position);
    }

    public Task AddFriendAsync(string accountId, string friendId) => RunAsync(connection =>
        ExecuteAsync(connection, null,
            "INSERT INTO friends (account_id, friend_id, created_at) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING",
            accountId, friendId, Now()));

    public Task<bool> RemoveFriendAsync(string accountId, string friendId) => RunAsync(async connection =>
        await ExecuteAsync(connection, null, "DELETE FROM friends WHERE account_id = $1 AND friend_id = $2", accountId, friendId) > 0);

    public Task<IReadOnlyList<FriendRecord>> GetFriendsAsync(string accountId) => RunAsync<IReadOnlyList<FriendRecord>>(async connection =>
        await QueryAsync(connection,
            "SELECT a.id, a.display_name, a.social_id FROM friends f JOIN accounts a ON a.id = f.friend_id WHERE f.account_id = $1 ORDER BY f.created_at, a.id",
            ReadFriend, accountId));

    public async Task<IReadOnlyList<FriendRecord>> GetAccountsBySocialIdsAsync(string titleId, IReadOnlyList<string> socialIds)
    {
        if (socialIds.Count == 0)
            return [];
        // One array parameter, however long the list is.
        return await RunAsync(connection => QueryAsync(connection,
            "SELECT id, display_name, social_id FROM accounts WHERE title_id = $1 AND social_id = ANY($2) ORDER BY id",
            ReadFriend, titleId, socialIds.ToArray()));
    }

    public async Task<IReadOnlyList<string>> GetAccountsBefriendingAsync(string accountId, IReadOnlyList<string> candidates)
    {
        if (candidates.Count == 0)
            return [];
        return await RunAsync(connection => QueryAsync(connection,
            "SELECT account_id FROM friends WHERE friend_id = $1 AND account_id = ANY($2) " +
            "UNION SELECT b.id FROM accounts a JOIN social_friends f ON f.user_id = a.social_id " +
            "JOIN accounts b ON b.social_id = f.friend_id AND b.title_id = a.title_id " +
            "WHERE a.id = $1 AND b.id = ANY($2)",
            r => r.GetString(0), accountId, candidates.ToArray()));
    }

    public Task<bool> TryCreateSocialUserAsync(SocialUserRecord user) => RunAsync(async connection =>
        await ExecuteAsync(connection, null,
            $"INSERT INTO social_users ({SocialUserColumns}) VALUES ($1, $2, $3, $4) ON CONFLICT DO NOTHING",
            user.Id, user.Name, user.PasswordHash, user.CreatedAt.ToUnixTimeMilliseconds()) == 1);

    public Task<SocialUserRecord?> GetSocialUserAsync(string userId) =>
        QuerySocialUserAsync($"SELECT {SocialUserColumns} FROM social_users WHERE id = $1", userId);

    public Task<SocialUserRecord?> FindSocialUserByNameAsync(string name) =>
        QuerySocialUserAsync($"SELECT {SocialUserColumns} FROM social_users WHERE lower(name) = lower($1 COLLATE \"C\")", name);

    public Task AddSocialFriendshipAsync(string userId, string friendId) => AtomicWriteAsync(async (connection, transaction) =>
    {
        const string insert = "INSERT INTO social_friends (user_id, friend_id) VALUES ($1, $2) ON CONFLICT DO NOTHING";
        await ExecuteAsync(connection, transaction, insert, userId, friendId);
        return await ExecuteAsync(connection, transaction, insert, friendId, userId);
    });

    public Task<IReadOnlyList<SocialUserRecord>> GetSocialFriendsAsync(string userId) => RunAsync<IReadOnlyList<SocialUserRecord>>(async connection =>
        await QueryAsync(connection,
            "SELECT u.id, u.name, u.password_hash, u.created_at FROM social_friends f JOIN social_users u ON u.id = f.friend_id WHERE f.user_id = $1 ORDER BY lower(u.name)",
            ReadSocialUser, userId));

    public Task<bool> IsSocialIdLinkedAsync(string socialId) => RunAsync(async connection =>
        await ScalarAsync(connection, null, "SELECT 1 FROM accounts WHERE social_id = $1 LIMIT 1", socialId) is not null);

    public Task<long> AddSocialAppRequestAsync(string fromId, IReadOnlyList<string> toIds, string message) => AtomicWriteAsync(async (connection, transaction) =>
    {
        long first = 0;
        foreach (var to in toIds)
        {
            var id = (long)(await ScalarAsync(connection, transaction,
                "INSERT INTO social_app_requests (from_id, to_id, message, created_at) VALUES ($1, $2, $3, $4) RETURNING id",
                fromId, to, message, Now()))!;
            first = first == 0 ? id : first;
        }
        return first;
    });

    public Task<long> AddSocialPostAsync(string userId, string link, string? quote) => RunAsync(async connection =>
        (long)(await ScalarAsync(connection, null,
            "INSERT INTO social_posts (user_id, link, quote, created_at) VALUES ($1, $2, $3, $4) RETURNING id",
            userId, link, quote, Now()))!);

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private void MigrateOnceReachable()
    {
        var deadline = _clock.GetUtcNow() + StartWait;
        while (true)
        {
            try
            {
                PostgresMigrator.Migrate(_data, _clock);
                return;
            }
            catch (Exception e) when (PostgresFailures.IsUnavailable(e) && _clock.GetUtcNow() < deadline)
            {
                _logger.LogWarning("Waiting for the database {Database}: {Reason}", _where, e.Message);
                Thread.Sleep(TimeSpan.FromSeconds(1));
            }
            catch (NpgsqlException e)
            {
                throw new StoreOpenException($"The database {_where} cannot be used: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// A pooled connection that works. The pool may hold connections that a database restart broke without anyone
    /// noticing; a write on one could not be repeated safely (it may have committed), so a connection not taken
    /// within the quiet moment is tried with a round trip first, and the pool emptied when it is dead. Judged per
    /// connection: after a restart one request may get a new connection and succeed while dead ones still wait idle.
    /// The connection taken after emptying the pool is tried as well: while another request empties the pool, the
    /// pool's own emptying returns at once and the next take can still be handed a dead connection the other has not
    /// reached yet. Each dead one is closed, so a live one comes within as many takes as the pool holds.
    /// </summary>
    private async Task<NpgsqlConnection> OpenAsync()
    {
        for (var take = 1; ; take++)
        {
            var connection = await _data.OpenConnectionAsync();
            if (TakenRecently(connection))
                return connection;
            try
            {
                await using var probe = new NpgsqlCommand("SELECT 1", connection);
                await probe.ExecuteScalarAsync();
                return connection;
            }
            catch (Exception e)
            {
                await connection.DisposeAsync();
                if (!PostgresFailures.IsBrokenConnection(e) || take > _maxPoolSize)
                    throw;
                _data.Clear();
            }
        }
    }

    /// <summary>Whether this connection was taken within the quiet moment before now; it counts as taken now.</summary>
    private bool TakenRecently(NpgsqlConnection connection)
    {
        var now = Stopwatch.GetTimestamp();
        var process = connection.ProcessID;
        var seen = _takenAt.TryGetValue(process, out var taken);
        // Counting takes every lock of the dictionary, so only a connection not seen before pays for it.
        if (!seen && _takenAt.Count >= RememberedConnections)
            _takenAt.Clear();
        _takenAt[process] = now;
        return seen && Stopwatch.GetElapsedTime(taken, now) < QuietMoment;
    }

    /// <summary>A read, or a write of one statement, which commits on its own.</summary>
    private async Task<T> RunAsync<T>(Func<NpgsqlConnection, Task<T>> work)
    {
        try
        {
            await using var connection = await OpenAsync();
            var result = await work(connection);
            Answered();
            return result;
        }
        catch (Exception e) when (PostgresFailures.IsUnavailable(e))
        {
            throw Unreachable(e);
        }
    }

    /// <summary>A write of several statements that stand or fall together.</summary>
    private async Task<T> AtomicWriteAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work)
    {
        try
        {
            await using var connection = await OpenAsync();
            for (var attempt = 1; ; attempt++)
            {
                await using var transaction = await connection.BeginTransactionAsync();
                try
                {
                    var result = await work(connection, transaction);
                    await transaction.CommitAsync();
                    Answered();
                    return result;
                }
                catch (RefusedWrite<T> refused)
                {
                    await transaction.RollbackAsync();
                    Answered();
                    return refused.Answer;
                }
                catch (Exception e) when (attempt < ConflictAttempts && PostgresFailures.IsConflict(e))
                {
                    await transaction.RollbackAsync();
                }
            }
        }
        catch (Exception e) when (PostgresFailures.IsUnavailable(e))
        {
            throw Unreachable(e);
        }
    }

    private void Answered()
    {
        if (Volatile.Read(ref _unreachable) == 1 && Interlocked.Exchange(ref _unreachable, 0) == 1)
            _logger.LogInformation("The database {Database} is reachable again", _where);
    }

    private StoreUnavailableException Unreachable(Exception cause)
    {
        // Pooled connections from before an outage are dead; dropping them all spares each a failed request.
        _data.Clear();
        if (Interlocked.Exchange(ref _unreachable, 1) == 0)
            _logger.LogWarning("The database {Database} is not reachable ({Reason}); requests that need it fail until it is back", _where, cause.Message);
        return new StoreUnavailableException(cause);
    }

    private async Task<AccountRecord?> QueryAccountAsync(string sql, params object?[] values)
    {
        var rows = await RunAsync(connection => QueryAsync(connection, sql, r => new AccountRecord(
            r.GetString(0), r.GetString(1), NullableString(r, 2), NullableString(r, 3), NullableString(r, 4), NullableString(r, 5),
            r.GetString(6), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(7))), values));
        return rows.Count == 0 ? null : rows[0];
    }

    private async Task<SocialUserRecord?> QuerySocialUserAsync(string sql, string value)
    {
        var rows = await RunAsync(connection => QueryAsync(connection, sql, ReadSocialUser, value));
        return rows.Count == 0 ? null : rows[0];
    }

    private static FriendRecord ReadFriend(NpgsqlDataReader r) => new(r.GetString(0), r.GetString(1), NullableString(r, 2));

    private static SocialUserRecord ReadSocialUser(NpgsqlDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)));

    private static string? NullableString(NpgsqlDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, object?[] values)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        AddParameters(command.Parameters, values);
        return command;
    }

    /// <summary>Several statements sent in one round trip.</summary>
    private static NpgsqlBatch Batch(NpgsqlConnection connection, NpgsqlTransaction transaction, params (string Sql, object?[] Values)[] statements)
    {
        var batch = new NpgsqlBatch(connection, transaction);
        foreach (var (sql, values) in statements)
        {
            var statement = new NpgsqlBatchCommand(sql);
            AddParameters(statement.Parameters, values);
            batch.BatchCommands.Add(statement);
        }
        return batch;
    }

    private static void AddParameters(NpgsqlParameterCollection parameters, object?[] values)
    {
        // PostgreSQL's text cannot hold U+0000 (SQLite's can); refused here, the request gets a clear answer.
        if (values.Any(v => v is string text && text.Contains('\0') || v is string[] texts && texts.Any(t => t.Contains('\0'))))
            throw new UnstorableTextException();
        foreach (var value in values)
            parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
    }

    private static async Task<int> ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params object?[] values)
    {
        await using var command = Command(connection, transaction, sql, values);
        return await command.ExecuteNonQueryAsync();
    }

    private static async Task<object?> ScalarAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params object?[] values)
    {
        await using var command = Command(connection, transaction, sql, values);
        return await command.ExecuteScalarAsync();
    }

    private static async Task<List<T>> QueryAsync<T>(NpgsqlConnection connection, string sql, Func<NpgsqlDataReader, T> read, params object?[] values)
    {
        await using var command = Command(connection, null, sql, values);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
            rows.Add(read(reader));
        return rows;
    }
}
