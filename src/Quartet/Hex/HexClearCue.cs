namespace Quartet.Hex;

/// <summary>The sound a clear plays, by its size.</summary>
public enum HexClearCue
{
    Single,
    Multiple,
    NiceWork,
}
