namespace Quartet.Bubbles;

/// <summary>
/// Counts parks toward the next ceiling drop: with a period of 3 the ceiling starts to shake at the
/// second park of a cycle and drops at the fourth.
/// </summary>
public sealed class CompressorCount
{
    public int timeBeforeNewRoot = 3;
    public int _newRoot;

    public CompressorStep Park()
    {
        _newRoot++;
        if (_newRoot == timeBeforeNewRoot - 1)
        {
            return CompressorStep.Shake;
        }

        if (_newRoot > timeBeforeNewRoot)
        {
            _newRoot = 0;
            return CompressorStep.Drop;
        }

        return CompressorStep.None;
    }

    /// <summary>Parks left until the ceiling drops, counting the dropping park.</summary>
    public int ParksUntilDrop => Math.Max(1, timeBeforeNewRoot + 1 - _newRoot);
}
