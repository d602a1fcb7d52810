using Quartet.Shell;
using Quartet.Tests.Pipes;

namespace Quartet.Tests.Shell;

/// <summary>The first level's hand in each game: shown in play, gone once the player has done the gesture, and never again.</summary>
[Collection(PipeSceneCollection.Name)]
public class GuideHandTests
{
    public static TheoryData<string, string> Games => new()
    {
        { "Game1", "guidePipes" },
        { "Game2", "guideHex" },
        { "Game3", "guideBubbles" },
        { "Game4", "guideGolf" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void The_hand_shows_the_gesture_until_it_is_done_once_and_never_comes_back(string game, string key)
    {
        var (host, owner) = GameInPlay.Start(game);
        using (owner)
        {
            GuideHand guide = host.Scene.Find("GuideHand")!.GetComponent<GuideHand>()!;
            host.Step(2);
            Assert.True(guide.IsShowing, "no hand in the first level");
            GuidePath path = guide.Path!.Invoke()!.Value;

            // Doing what the hand shows is doing the gesture.
            host.Drag(path.From, path.To, steps: 12);
            Assert.True(host.RunUntil(() => GuideHand.IsDone(host.Store, key), 3f), "the gesture did not count");
            Assert.False(guide.IsShowing);

            host.Engine.LoadSceneNow(game);
            host.Step(5);
            Assert.False(host.Scene.Find("GuideHand")?.GetComponent<GuideHand>()?.IsShowing ?? false);
        }
    }
}
