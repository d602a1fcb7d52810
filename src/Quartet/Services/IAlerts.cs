namespace Quartet.Services;

/// <summary>A native-looking alert with a title, a message and an OK button.</summary>
public interface IAlerts
{
    void Show(string title, string message);
}
