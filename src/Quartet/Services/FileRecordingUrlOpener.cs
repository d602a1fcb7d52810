namespace Quartet.Services;

/// <summary>Writes each web address to a file instead of opening it (window tests, demos without a browser).</summary>
public sealed class FileRecordingUrlOpener(string path) : IUrlOpener
{
    /// <summary>Names the file; when it is set the app opens no browser at all.</summary>
    public const string EnvironmentVariable = "QUARTET_RECORD_URLS";

    public bool Open(string url)
    {
        if (!ServiceLinks.IsWebAddress(url))
        {
            return false;
        }

        try
        {
            File.AppendAllText(path, url + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
