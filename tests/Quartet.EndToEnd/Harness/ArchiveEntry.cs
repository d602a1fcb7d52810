namespace Quartet.EndToEnd.Harness;

/// <summary>One file in a download archive; its bytes only where they were asked for.</summary>
public sealed record ArchiveEntry(string Name, bool Executable, byte[]? Data)
{
    public byte[] Bytes => Data ?? throw new InvalidOperationException($"{Name} was not read");
}
