/*
 * Once the camera reaches mileStone, Update moves the tail tile one Range beyond the head, rotates
 * the chain's indices and raises the milestone by a Range.
 */
using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Leapfrogs three backdrop tiles to the right as the camera moves on.</summary>
public sealed class BackGroundScrollerController : Component
{
    public const float Range = 120.9f;

    public List<SceneObject> backGround = new();
    public Chain chain;
    public float mileStone;

    protected override void Start()
    {
        // The list must hold the tiles from left to right, since these indices fix their starting
        // roles.
        chain = new Chain(0, 1, 2);
        mileStone = Range;
    }

    protected override void Update()
    {
        if (backGround.Count < 3 || Engine.CurrentScene.MainCamera is not { } cam || cam.Transform.Position.X < mileStone)
        {
            return;
        }

        Transform tail = backGround[chain.tail].Transform;
        Vector3 headAt = backGround[chain.head].Transform.Position;
        tail.Position = new Vector3(headAt.X + Range, tail.Position.Y, tail.Position.Z);
        Vector3 e = tail.EulerAngles;
        tail.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        // The moved tile becomes the head: (0, 1, 2) turns into (1, 2, 0), so tile 1 jumps next.
        chain = new Chain(chain.current, chain.head, chain.tail);
        mileStone += Range;
    }

    /// <summary>Indices of the leftmost, middle and rightmost tile.</summary>
    public record struct Chain(int tail, int current, int head);
}
