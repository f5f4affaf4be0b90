namespace Wallwarden.Engine.Storage;

/// <summary>
/// Keeps one running game per data folder: an open, exclusively shared lock file there. The
/// lock lives with the open file, so a game that crashes (or is killed) leaves nothing stuck:
/// the system lets go of it with the process.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "wallwarden.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null, with the reason, when another game holds it or the file cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder, out string reason)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            reason = "";
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            reason = $"another game is running on the data folder {folder}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the data folder {folder} cannot hold its lock file ({e.Message})";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
