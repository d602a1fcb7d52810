namespace Quartet.Bubbles;

/// <summary>
/// Random colour picks over a list of colours that never give the same colour three times in a
/// row, unless the list has only one. It remembers its last two results as long as it lives.
/// </summary>
public sealed class ColourPick
{
    private int _last1;
    private int _last2;

    /// <summary>The app-wide pick of the bubble game.</summary>
    public static ColourPick Shared { get; } = new();

    /// <summary>A colour from <paramref name="colours"/>; <paramref name="range"/> gives an integer in [0, n).</summary>
    public int Pick(IReadOnlyList<int> colours, Func<int, int> range)
    {
        if (colours.Count == 0)
        {
            return 0;
        }

        if (colours.Count == 1)
        {
            return colours[0];
        }

        int pick;
        do
        {
            pick = colours[range(colours.Count)];
        }
        while (pick == _last1 && pick == _last2);

        _last2 = _last1;
        _last1 = pick;
        return pick;
    }

    public void Forget()
    {
        _last1 = 0;
        _last2 = 0;
    }
}
