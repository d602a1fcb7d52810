namespace Quartet.Services;

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address is not an http(s) address or nothing could open it.</summary>
    bool Open(string url);
}
