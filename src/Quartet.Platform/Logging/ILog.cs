namespace Quartet.Platform.Logging;

/// <summary>Where the app's few messages go: never to the player, always somewhere a maintainer can read.</summary>
public interface ILog
{
    void Info(string message);

    void Warn(string message);

    void Error(string message);
}
