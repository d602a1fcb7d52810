using Quartet.Hex;

namespace Quartet.Tools.Hex;

/// <summary>
/// The hex tube as plain numbers, played by the game's own rules: the group search, the scoring by
/// group size and each line's close-up with new random kinds from beyond its end. No scene, no
/// clock: a clear is instant, as the kinds are in the game the moment the lines compact.
/// </summary>
public sealed class HexArenaModel
{
    public const int Lines = HexLayout.TubeLines;
    public const int Cells = Lines * HexLayout.Slots;

    private readonly int[] _kinds = new int[Cells];
    private readonly HexGroupSearch _search = new();
    private readonly List<HexCell> _group = new(64);
    private readonly List<HexCell> _probe = new(64);
    private readonly bool[] _seen = new bool[Cells];
    private readonly Random _random;

    public HexArenaModel(int kinds, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kinds, 1);
        ArgumentNullException.ThrowIfNull(random);
        KindCount = kinds;
        _random = random;
        for (int i = 0; i < Cells; i++)
        {
            _kinds[i] = random.Next(kinds);
        }
    }

    /// <summary>A tube laid out with given kinds (line × 6 + slot), refilled from <paramref name="random"/>.</summary>
    public HexArenaModel(ReadOnlySpan<int> kinds, int kindCount, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kindCount, 1);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfNotEqual(kinds.Length, Cells);
        KindCount = kindCount;
        _random = random;
        kinds.CopyTo(_kinds);
    }

    public int KindCount { get; }

    public ReadOnlySpan<int> Kinds => _kinds;

    /// <summary>Clears the group around a cell and refills the lines; returns the points it earns.</summary>
    public int Clear(int cell)
    {
        int size = _search.Find(_kinds, Lines, true, new HexCell(cell / HexLayout.Slots, cell % HexLayout.Slots), _group);
        Span<bool> leaving = stackalloc bool[HexLayout.Slots];
        Span<int> from = stackalloc int[HexLayout.Slots];
        Span<int> entry = stackalloc int[HexLayout.Slots];
        Span<int> kinds = stackalloc int[HexLayout.Slots];
        for (int line = 0; line < Lines; line++)
        {
            leaving.Clear();
            bool any = false;
            for (int i = 0; i < _group.Count; i++)
            {
                if (_group[i].Line == line)
                {
                    leaving[_group[i].Slot] = true;
                    any = true;
                }
            }

            if (!any)
            {
                continue;
            }

            LineCompaction.Plan(leaving, from, entry);
            for (int s = 0; s < HexLayout.Slots; s++)
            {
                kinds[s] = entry[s] >= 0 ? _random.Next(KindCount) : _kinds[HexLayout.Index(line, from[s])];
            }

            for (int s = 0; s < HexLayout.Slots; s++)
            {
                _kinds[HexLayout.Index(line, s)] = kinds[s];
            }
        }

        return HexScoring.Points(size);
    }

    /// <summary>The cell of the largest group on the tube (the first found of that size), and its size.</summary>
    public (int Cell, int Size) Largest()
    {
        Array.Clear(_seen);
        int best = 0, bestSize = 0;
        for (int cell = 0; cell < Cells; cell++)
        {
            if (_seen[cell])
            {
                continue;
            }

            int size = _search.Find(_kinds, Lines, true, new HexCell(cell / HexLayout.Slots, cell % HexLayout.Slots), _probe);
            for (int i = 0; i < _probe.Count; i++)
            {
                _seen[HexLayout.Index(_probe[i].Line, _probe[i].Slot)] = true;
            }

            if (size > bestSize)
            {
                best = cell;
                bestSize = size;
            }
        }

        return (best, bestSize);
    }
}
