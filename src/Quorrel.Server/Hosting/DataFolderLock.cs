namespace Quorrel.Server.Hosting;

/// <summary>
/// Holds the data folder for one server process. Rooms, presence and the write queue live in the process, so a
/// second server on the same SQLite folder would split them and disagree; it is refused at its start instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "server.lock";
    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public static DataFolderLock Acquire(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // An exclusive open is an exclusive lock on the file (flock on Unix); it goes with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            throw new ServerStartException(
                $"The data folder {dataDirectory} is in use by another Quorrel server. One folder serves one server: stop the other, or give this one its own --data folder.");
        }
    }

    public void Dispose() => _file.Dispose();
}
