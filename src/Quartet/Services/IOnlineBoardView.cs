using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Services;

/// <summary>
/// The online score board's part of the leaderboards screen. When a service of this type is set,
/// the screen gives it the lower area to fill; without one it says the online board is not there.
/// </summary>
public interface IOnlineBoardView
{
    /// <summary>Builds the online board's widgets under <paramref name="parent"/> inside <paramref name="area"/> (canvas pixels).</summary>
    void Build(Scene scene, SceneObject parent, RectF area);
}
