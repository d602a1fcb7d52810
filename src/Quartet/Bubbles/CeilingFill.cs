using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>Covers the space between the top bar and the ceiling as the ceiling comes down, and only that.</summary>
public sealed class CeilingFill : Component
{
    public SceneObject? ceiling;

    /// <summary>World height of the top bar's lower edge.</summary>
    public float top;

    // A zero height would make a degenerate quad; a hair of fill hides under the top bar instead.
    private float _shownY = float.NaN;

    protected override void Update()
    {
        if (ceiling is null)
        {
            return;
        }

        float y = ceiling.Transform.Position.Y + 20f;
        if (y == _shownY)
        {
            return;
        }

        _shownY = y;
        Transform.Position = new Vector3(0, y, -1);
        Transform.LocalScale = new Vector3(G.radius * 2 * G.cols + 12f, MathF.Max(0.01f, top - y), 1f);
    }
}
