using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quorrel.Server.Storage.Sqlite;

/// <summary>
/// Group commit: SQLite has one writer at a time, so every write goes through this queue and one connection.
/// Writes waiting together share one transaction (one commit instead of one each). A write of several
/// statements runs in its own savepoint, so a failed or refused write is undone alone; a single statement
/// needs none, as SQLite undoes a failed statement by itself. A write's task completes only after the commit.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _connection;
    private readonly Task _loop;

    public SqliteWriteQueue(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (var command = _connection.CreateCommand())
        {
            command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
            command.ExecuteNonQuery();
        }
        _loop = Task.Run(RunAsync);
    }

    public Task<T> Enqueue<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work, bool severalStatements)
    {
        var write = new Write<T>(work, severalStatements);
        if (!_queue.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(SqliteWriteQueue), "The store is closed.");
        return write.Completion.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
                batch.Add(write);
            try
            {
                await using var transaction = (SqliteTransaction)await _connection.BeginTransactionAsync();
                foreach (var write in batch)
                    await write.RunAsync(_connection, transaction);
                await transaction.CommitAsync();
                foreach (var write in batch)
                    write.Complete();
            }
            catch (Exception e)
            {
                foreach (var write in batch)
                    write.Fail(e);
            }
            batch.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        await _connection.DisposeAsync();
    }

    private interface IWrite
    {
        Task RunAsync(SqliteConnection connection, SqliteTransaction transaction);
        void Complete();
        void Fail(Exception commitFailure);
    }

    private sealed class Write<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work, bool severalStatements) : IWrite
    {
        private T? _result;
        private Exception? _error;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task RunAsync(SqliteConnection connection, SqliteTransaction transaction)
        {
            if (severalStatements)
                transaction.Save("write");
            try
            {
                _result = await work(connection, transaction);
                if (severalStatements)
                    transaction.Release("write");
            }
            catch (Exception e)
            {
                if (severalStatements)
                {
                    transaction.Rollback("write");
                    transaction.Release("write");
                }
                if (e is RefusedWrite<T> refused)
                    _result = refused.Answer;
                else
                    _error = e;
            }
        }

        public void Complete()
        {
            if (_error is null)
                Completion.SetResult(_result!);
            else
                Completion.SetException(_error);
        }

        public void Fail(Exception commitFailure) => Completion.TrySetException(_error ?? commitFailure);
    }
}
