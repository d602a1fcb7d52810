using System.Numerics;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>The bubble game's first-level guide: aim up the board and let go, until the first shot.</summary>
public static class BubbleGuide
{
    public const string Key = "guideBubbles";

    public static GuideHand Add(BubbleManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        GuideHand? guide = null;
        guide = GuideHand.Add(manager.SceneObject.Scene, Key, () =>
        {
            if (manager._fired)
            {
                guide?.Done();
                return null;
            }

            if (!manager.CanShoot || manager.SceneObject.Scene.MainCamera is not { } camera)
            {
                return null;
            }

            // From just over the shooter up and a little to the side: aim there, then release.
            Vector3 s = camera.WorldToScreen(BubbleManager.GetShooterPosition());
            var shooter = new Vector2(s.X, s.Y);
            return new GuidePath(shooter + new Vector2(0, -90), shooter + new Vector2(70, -330));
        });
        return guide;
    }
}
