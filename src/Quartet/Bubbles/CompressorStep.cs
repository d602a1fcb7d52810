namespace Quartet.Bubbles;

/// <summary>What the ceiling does after a park.</summary>
public enum CompressorStep
{
    None,
    Shake,
    Drop,
}
