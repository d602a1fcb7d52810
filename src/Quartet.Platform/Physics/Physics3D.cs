/*
 * Collects the scene's 3D colliders, asks each for its own hit distance and keeps the nearest
 * within reach. The collecting list is held per thread and reused, so repeated casts need no new
 * one.
 */
using Quartet.Platform.Cameras;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Physics;

/// <summary>Ray casts over every active 3D collider of a scene.</summary>
public static class Physics3D
{
    [ThreadStatic]
    private static List<Collider3D>? colliders;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>, if any.</summary>
    public static bool Raycast(Scene scene, Ray ray, float maxDistance, out RaycastHit3D hit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        hit = default;
        // The negated comparison refuses NaN as well as zero and negative distances.
        if (!(maxDistance > 0) || ray.Direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        List<Collider3D> found = colliders ??= new List<Collider3D>(256);
        scene.FindComponents(found);
        Collider3D? best = null;
        float bestDistance = maxDistance;
        for (int i = 0; i < found.Count; i++)
        {
            // Equality lets a hit exactly at maxDistance count; of two equal hits the later in the
            // list wins.
            if (found[i].Raycast(ray, out float d) && d <= bestDistance)
            {
                best = found[i];
                bestDistance = d;
            }
        }

        // Emptied so that the static list does not keep colliders alive between casts.
        found.Clear();
        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit3D(best, ray.GetPoint(bestDistance), bestDistance);
        return true;
    }
}
