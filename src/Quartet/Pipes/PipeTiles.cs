using System.Numerics;

namespace Quartet.Pipes;

/// <summary>
/// The app's pipe tile set. Entry i of <see cref="Behaviours"/> is code i + 1: the two sides its
/// pipe joins (0 top, 1 right, 2 bottom, 3 left). Picture i of <see cref="PictureNames"/> draws it.
/// </summary>
public static class PipeTiles
{
    public const string StartPicture = "pipeStart";
    public const string EndPicture = "pipeEnd";

    /// <summary>Codes 1..6: vertical, horizontal, top–right, right–bottom, bottom–left, left–top.</summary>
    public static IReadOnlyList<Vector2> Behaviours { get; } =
    [
        new(0, 2),
        new(1, 3),
        new(0, 1),
        new(1, 2),
        new(2, 3),
        new(3, 0),
    ];

    public static IReadOnlyList<string> PictureNames { get; } = ["pipe1", "pipe2", "pipe3", "pipe4", "pipe5", "pipe6"];

    /// <summary>
    /// The list as the board holds it after its scene start: (0, 0) for the empty code at index 0,
    /// so entry c describes code c. A fresh list each call, because the board and decoder share theirs.
    /// </summary>
    public static List<Vector2> CreateBoardBehaviours()
    {
        var list = new List<Vector2>(Behaviours.Count + 1) { Vector2.Zero };
        list.AddRange(Behaviours);
        return list;
    }

    /// <summary>The code whose pipe joins sides <paramref name="a"/> and <paramref name="b"/>, or 0 when none does.</summary>
    public static int CodeJoining(int a, int b)
    {
        for (int i = 0; i < Behaviours.Count; i++)
        {
            Vector2 s = Behaviours[i];
            if ((s.X == a && s.Y == b) || (s.X == b && s.Y == a))
            {
                return i + 1;
            }
        }

        return 0;
    }
}
