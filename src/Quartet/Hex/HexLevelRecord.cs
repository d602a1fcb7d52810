using System.Globalization;

namespace Quartet.Hex;

/// <summary>
/// What a won hex level is worth beyond the win: stars by how far the level's points went past the
/// target (the last clear can carry them well over), and the best points kept per level.
/// </summary>
public static class HexLevelRecord
{
    /// <summary>Points at or over these shares of the target earn the second and the third star.</summary>
    public const double TwoStars = 1.05;
    public const double ThreeStars = 1.15;

    public const string StarsRule = "2 stars at 5 % over the target, 3 at 15 %";

    /// <summary>0 below the target, else 1 to 3.</summary>
    public static int Stars(int points, int target)
    {
        if (points < target)
        {
            return 0;
        }

        double share = target <= 0 ? double.PositiveInfinity : points / (double)target;
        return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
    }

    /// <summary>The stored key of the best points made on a level.</summary>
    public static string BestKey(int level) => "hexBest" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored key of the most stars won on a level.</summary>
    public static string StarsKey(int level) => "hexStars" + level.ToString(CultureInfo.InvariantCulture);
}
