using System.Numerics;
using Quartet.Shell;

namespace Quartet.Golf;

/// <summary>Golf's first guide: drag back from the ball and let go, until the first strike.</summary>
public static class GolfGuide
{
    public const string Key = "guideGolf";

    public static GuideHand Add(PlayerController ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        GuideHand? guide = null;
        guide = GuideHand.Add(ball.SceneObject.Scene, Key, () =>
        {
            if (ball.StrikeCount > 0)
            {
                guide?.Done();
                return null;
            }

            var scene = ball.SceneObject.Scene;
            if (!ball.canDrag || GameManager.For(scene)?.GameState != GameState.Playing || scene.MainCamera is not { } camera)
            {
                return null;
            }

            // Pulled back down and away from the way it should go, as a catapult is.
            Vector3 s = camera.WorldToScreen(ball.Transform.Position);
            var at = new Vector2(s.X, s.Y);
            return new GuidePath(at, at + new Vector2(-110, 90));
        });
        return guide;
    }
}
