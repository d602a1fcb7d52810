/*
 * Fills an already built credits dialog and works out the version text shown in it. AddTo works on
 * what the caller made: it resizes the dialog's panel, rewrites the intro label, adds one row per
 * entry of Libraries and moves the existing buttons down. The caller must therefore add its close
 * button before calling AddTo.
 */
using System.Reflection;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Scenes;

/// <summary>The credits: the app's version and the libraries it is built on, with their licences.</summary>
public static class Credits
{
    public static readonly IReadOnlyList<(string Library, string Licence)> Libraries =
    [
        ("MonoGame", "MS-PL"),
        ("SDL2", "zlib"),
        ("OpenAL Soft", "LGPL-2.1"),
        ("FontStashSharp", "Zlib"),
        ("StbImageSharp", "Unlicense or MIT"),
        ("Myra (Inter font: SIL OFL 1.1)", "MIT"),
        ("SkiaSharp", "MIT"),
        ("Microsoft.Data.Sqlite", "MIT"),
        ("SQLitePCLRaw", "Apache-2.0"),
        ("SQLite", "public domain"),
        ("Aether.Physics2D", "MS-PL"),
        (".NET runtime (in the downloads)", "MIT"),
    ];

    /// <summary>
    /// Takes the informational version first, then the three-part assembly version, then 1.0.0.
    /// Anything from a plus sign on is cut, so 1.2.0+abc shows as 1.2.0.
    /// </summary>
    public static string Version
    {
        get
        {
            Assembly app = typeof(Credits).Assembly;
            string? informational = app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            string version = informational ?? app.GetName().Version?.ToString(3) ?? "1.0.0";
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? version[..plus] : version;
        }
    }

    /// <summary>Makes the credits dialog tall enough for the library list and fills it in.</summary>
    public static void AddTo(Scene scene, SceneObject dialog, UiLabel intro)
    {
        // Rows start at 246 and step by 38, so the twelve entries end at 694, just above the close
        // button at 704. Another entry needs a larger height.
        const float height = 800;
        float top = (UiKit.Height - height) / 2f;
        if (dialog.GetComponent<UiPanel>() is { } panel)
        {
            panel.Rect = new RectF(panel.Rect.X, top, panel.Rect.Width, height);
        }

        float width = UiKit.Width - 80;
        intro.Text = "Quartet " + Version + "\nPipes, hex tiles, bubbles and golf. Pictures and sounds are made by the game itself.";
        intro.Rect = new RectF(30, 90, width - 60, 110);
        UiKit.Label(scene, "LibrariesCaption", dialog, new RectF(0, 206, width, 32), "Built with", 26, UiKit.Gold, bold: true);
        float y = 246;
        foreach (var (library, licence) in Libraries)
        {
            UiKit.Label(scene, "Library", dialog, new RectF(30, y, 270, 30), library, 21, UiKit.Text, TextAlign.Left);
            UiKit.Label(scene, "Licence", dialog, new RectF(300, y, width - 330, 30), licence, 21, UiKit.SoftText, TextAlign.Right);
            y += 38;
        }

        foreach (Transform child in dialog.Transform.Children)
        {
            // Any direct child holding a UiButton moves to the same row near the bottom, keeping
            // its x and size.
            if (child.SceneObject.GetComponent<UiButton>() is { } close)
            {
                close.Rect = new RectF(close.Rect.X, height - 96, close.Rect.Width, close.Rect.Height);
            }
        }
    }
}
