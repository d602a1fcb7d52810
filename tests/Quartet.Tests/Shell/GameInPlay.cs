/*
 * Builds the harness for the named game, runs it into play and returns its host, so that one test
 * body can serve all the games. Callers put the owner in a using statement, which tolerates the
 * null the first three return.
 */
using Quartet.Platform.Hosting;
using Quartet.Tests.Bubbles;
using Quartet.Tests.Golf;
using Quartet.Tests.Hex;
using Quartet.Tests.Pipes;

namespace Quartet.Tests.Shell;

/// <summary>Each of the four games opened on the headless host and waited into play; golf's harness is the owner to dispose.</summary>
internal static class GameInPlay
{
    public static (HeadlessHost Host, IDisposable? Owner) Start(string game)
    {
        switch (game)
        {
            case "Game1":
                var pipes = new PipeGameHarness();
                pipes.OpenLevel(1);
                pipes.WaitForPlay();
                return (pipes.Host, null);
            case "Game2":
                var hex = new HexGameHarness();
                hex.WaitForPlay();
                return (hex.Host, null);
            case "Game3":
                var bubbles = new BubbleGameHarness();
                bubbles.WaitForPlay();
                return (bubbles.Host, null);
            // Any name that is not one of the first three starts golf, a misspelt one included.
            default:
                var golf = new GolfHarness(seed: 8);
                golf.Play();
                Assert.True(golf.WaitUntilReady());
                return (golf.Host, golf);
        }
    }
}
