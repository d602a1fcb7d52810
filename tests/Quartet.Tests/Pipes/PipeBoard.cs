using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Resources;

namespace Quartet.Tests.Pipes;

/// <summary>Plays move lists on a real decoder, the way the board's drags change it.</summary>
internal static class PipeBoard
{
    public static MapDecoder Load(string text)
    {
        var decoder = new MapDecoder(PipeTiles.CreateBoardBehaviours(), new MemoryResources().Add("Maps/m", text));
        MapLoadResult result = decoder.ChangeMap("m");
        Assert.True(result.Loaded, result.Reason);
        return decoder;
    }

    public static int[,] Parse(string text)
    {
        Assert.True(PipeMap.TryParse(text, out int[,]? map, out string reason), reason);
        return map!;
    }

    /// <summary>
    /// Makes each move only if one drag could: a tile, slid straight along its row or column no
    /// further than the decoder's move limit. Returns how often the walk then completed.
    /// </summary>
    public static int PlayAndCheck(MapDecoder decoder, IEnumerable<PipeMove> moves)
    {
        int completions = 0;
        decoder.LevelComplete += () => completions++;
        foreach (PipeMove m in moves)
        {
            int dx = Math.Sign(m.ToX - m.FromX);
            int dy = Math.Sign(m.ToY - m.FromY);
            int distance = Math.Abs(m.ToX - m.FromX) + Math.Abs(m.ToY - m.FromY);
            int dir = (dx, dy) switch { (0, 1) => 0, (1, 0) => 1, (0, -1) => 2, (-1, 0) => 3, _ => -1 };
            Assert.True(dir >= 0 && distance >= 1, $"{m} is not a straight slide");
            int code = decoder.GetTile(m.FromX, m.FromY);
            Assert.True(code != 0, $"{m} starts from an empty cell");
            Assert.True(distance <= decoder.GetMoveLimit(new Vector2(m.FromX, m.FromY), dir), $"{m} passes a tile or the edge");

            decoder.SetTile(m.ToX, m.ToY, code);
            decoder.SetTile(m.FromX, m.FromY, 0);
        }

        decoder.CheckLevel();
        return completions;
    }
}
