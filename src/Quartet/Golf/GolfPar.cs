using System.Numerics;

namespace Quartet.Golf;

/// <summary>Par of a hole from how far and how high its cup lies from the ball, and the word for a result.</summary>
public static class GolfPar
{
    /// <summary>Past this distance to the cup, in world units, a hole takes a stroke more.</summary>
    public const float LongHole = 8f;

    /// <summary>A cup this far above the ball takes a stroke more.</summary>
    public const float HighCup = 0.8f;

    public static int For(Vector2 ball, Vector2 cup)
    {
        float distance = MathF.Abs(cup.X - ball.X), rise = cup.Y - ball.Y;
        return 2 + (distance > LongHole ? 1 : 0) + (rise > HighCup ? 1 : 0);
    }

    /// <summary>What the strokes of a hole make against its par.</summary>
    public static string Word(int strokes, int par)
    {
        if (strokes == 1)
        {
            return "Hole in one!";
        }

        return (strokes - par) switch
        {
            <= -2 => "Eagle!",
            -1 => "Birdie!",
            0 => "Par",
            1 => "Bogey",
            2 => "Double bogey",
            int over => "+" + over.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Whether a result is good enough for the bright cue and the sparks (par or better).</summary>
    public static bool Cheers(int strokes, int par) => strokes <= par;
}
