using System.Globalization;

namespace Quartet.Platform.Storage;

/// <summary>
/// An advisory lock on the data folder, so a second copy of the app never writes over the first
/// one's progress. The system drops it when the holder exits, however it exits.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quartet.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist). False when another process holds
    /// it (<paramref name="heldElsewhere"/> set) or the lock file cannot be made (the reason in <paramref name="error"/>).
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held, out bool heldElsewhere, out string error)
    {
        held = null;
        heldElsewhere = false;
        error = "";
        string path = Path.Combine(folder, FileName);
        try
        {
            // Sharing none takes an exclusive advisory lock on the open file (flock on Unix, a share lock on Windows).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // Who holds it, for a person looking into the folder.
                byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                file.SetLength(0);
                file.Write(pid);
                file.Flush();
            }
            catch (IOException)
            {
                // The lock is what counts; the note is a courtesy (a full disk may refuse it).
            }

            held = new DataFolderLock(file);
            return true;
        }
        catch (IOException e) when (File.Exists(path))
        {
            // The file is there and could not be opened exclusively: another process holds it.
            heldElsewhere = true;
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
