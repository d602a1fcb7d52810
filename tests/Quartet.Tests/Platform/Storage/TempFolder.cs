/*
 * Gives each test its own uniquely named directory under the system's temporary folder and deletes
 * it with its contents on disposal.
 */
namespace Quartet.Tests.Platform.Storage;

/// <summary>A fresh folder per test, removed afterwards (write bits restored first so cleanup cannot fail).</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("quartet-store-").FullName;
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; nothing is created on disk.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Ordinal sorting makes the result independent of file system order and culture.
    /// </summary>
    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // Input/output and permission errors are swallowed, so a folder that cannot be removed
        // stays behind without failing the test.
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // Removing an entry needs write and execute rights on the folder that holds it, so
                // the root is included with its subfolders.
                foreach (string dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                {
                    System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
