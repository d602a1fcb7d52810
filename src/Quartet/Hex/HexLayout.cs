using System.Globalization;
using System.Numerics;

namespace Quartet.Hex;

/// <summary>
/// Where the arena's lines and slots stand. Axes are the grid's local right (x), up (y) and forward
/// (z); a line runs along forward, and every odd line starts half a slot further back.
/// </summary>
public static class HexLayout
{
    public const int Slots = 6;
    public const int TubeLines = 36;
    public const int FlatLines = 15;
    public const float TubeRadius = 4f;

    /// <summary>The slot a refilled tile enters from first; slot 6 is never used.</summary>
    public const int FirstEntry = 7;

    /// <summary>A tube always has 36 lines; a flat arena keeps its own count.</summary>
    public static int LineCount(bool isTube, int total) => isTube ? TubeLines : total;

    /// <summary>The turn of line <paramref name="line"/>'s base about the forward axis, degrees.</summary>
    public static float BaseTurn(int line, bool isTube, float angle) => isTube ? angle * line : 0f;

    /// <summary>The line object's position relative to its base.</summary>
    public static Vector3 LineOffset(int line, bool isTube, Vector3 cellSize)
    {
        float forward = (2f - (0.5f * (line % 2))) * cellSize.Y;
        return isTube
            ? new Vector3(0, TubeRadius, forward)
            : new Vector3((line - 4.5f) * cellSize.X, 0, forward);
    }

    /// <summary>Position <paramref name="position"/> of a line, in the line's own space.</summary>
    public static Vector3 SlotPosition(int position, float height) => new(0, 0, height * position);

    /// <summary>"Base", "Line" and "Tile" names: the prefix and a three-digit number counted from 1.</summary>
    public static string Name(string prefix, int index) => prefix + (index + 1).ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The name of tile template <paramref name="n"/> (1 to 8): "Tile01" … "Tile08".</summary>
    public static string TemplateName(int n) => "Tile0" + n.ToString(CultureInfo.InvariantCulture);

    public static int Index(int line, int slot) => (line * Slots) + slot;
}
