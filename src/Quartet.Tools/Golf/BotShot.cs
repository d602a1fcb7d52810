namespace Quartet.Tools.Golf;

/// <summary>A strike: the direction the ball is sent in degrees and the drag length in world units.</summary>
public readonly record struct BotShot(float Angle, float Drag);
