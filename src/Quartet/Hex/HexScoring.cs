namespace Quartet.Hex;

/// <summary>What a cleared group is worth: every tile earns the same points, chosen by the group's size.</summary>
public static class HexScoring
{
    /// <summary>Groups of this size or more earn the award badge.</summary>
    public const int BadgeSize = 10;

    public static int PerTile(int size) => size switch
    {
        <= 1 => 10,
        <= 5 => 20,
        <= 9 => 50,
        _ => 100,
    };

    public static int Points(int size) => Math.Max(1, size) * PerTile(size);

    public static HexClearCue Cue(int size) => size switch
    {
        <= 1 => HexClearCue.Single,
        <= 9 => HexClearCue.Multiple,
        _ => HexClearCue.NiceWork,
    };
}
