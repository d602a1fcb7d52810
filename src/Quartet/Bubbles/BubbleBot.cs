using System.Numerics;

namespace Quartet.Bubbles;

/// <summary>
/// A simple player for tests, the level generator and benchmarks: tries every whole-degree aim with
/// the loaded and the next colour, traces each through the real flight steps, and takes the shot
/// that bursts or drops the most, else the one that builds the best group highest up.
/// </summary>
public sealed class BubbleBot
{
    private readonly AimPath _path = new();
    private readonly BubbleField _trial = new();
    private readonly List<Index> _chain = new(128);
    private readonly List<Index> _unlinked = new(128);
    private readonly Index[] _around = new Index[6];

    /// <summary>The chosen aim in degrees and whether to swap first.</summary>
    public (float Angle, bool Swap) Choose(BubbleField field, BoardRect rect, int compressorLevel, float epsilon, int shot, int next)
    {
        var contacts = new FieldContacts(field, rect);
        Vector3 s = BubbleManager.GetShooterPosition();
        var start = new Vector2(s.X, s.Y);
        float bestScore = float.MinValue;
        (float, bool) best = (90f, false);
        bool tryNext = next > 0 && next != shot;

        // The flight does not depend on the colour: one trace per aim serves both bubbles.
        for (int a = 15; a <= 165; a++)
        {
            _path.Trace(rect, contacts, compressorLevel, epsilon, start, a);
            if (!_path.Found)
            {
                continue;
            }

            for (int pass = 0; pass < (tryNext ? 2 : 1); pass++)
            {
                int colour = pass == 0 ? shot : next;
                float score = _path.Loses ? -10000f : Score(field, _path.Cell, colour) - (pass * 0.5f) - (MathF.Abs(a - 90) * 0.001f);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = (a, pass == 1);
                }
            }
        }

        return best;
    }

    private float Score(BubbleField field, Index cell, int colour)
    {
        _trial.CopyFrom(field);
        _trial.Set(cell, colour);
        _trial.GetChain(cell, colour, _chain);
        if (_chain.Count > 2)
        {
            foreach (Index i in _chain)
            {
                _trial.Remove(i);
            }

            _trial.GetUnlinked(_unlinked);
            return 1000f + (_chain.Count * 10f) + (_unlinked.Count * 15f);
        }

        // No burst: build on a group of its colour, stay high, and avoid covering other colours.
        Misc.GetNeighbours(cell, _around);
        float score = _chain.Count * 40f;
        for (int k = 0; k < 6; k++)
        {
            Index n = _around[k];
            if (Misc.IsIndexValid(n) && _trial.Has(n) && _trial[n] != colour)
            {
                score -= 6f;
            }
        }

        return score - (cell.row * 4f);
    }
}
