namespace Quartet.Platform.Services;

/// <summary>Hands a text or a link to whatever the platform shares with.</summary>
public interface ISharing
{
    /// <summary>False when nothing could take the text.</summary>
    bool Share(string text, string subject);
}
