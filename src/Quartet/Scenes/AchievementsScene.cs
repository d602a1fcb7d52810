/*
 * Builds the achievements screen once from the saved state; nothing here refreshes it afterwards.
 * Build pairs each known achievement with its unlock time, writes the summary and two progress
 * lines, then stacks the rows in a scroll view. Counter reads the stored score and level, and
 * NextLine turns each into a goal and a bar. BuildScrolling makes the same screen and adds a
 * component that moves the list.
 */
using System.Globalization;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>Every achievement, unlocked ones first with their dates, and how far the next ones are.</summary>
public static class AchievementsScene
{
    public const string Name = DesktopGameServices.AchievementsScene;
    /// <summary>
    /// The step from one row's top to the next; the panel itself is 6 shorter, which leaves the
    /// gap.
    /// </summary>
    private const float RowHeight = 58f;

    /// <summary>Behind the rows: the menu's night blue, a step darker than the card around it.</summary>
    public static readonly Rgba ListBacking = new(31, 27, 72);

    /// <summary>The achievements with their list scrolling back and forth every frame (benchmarks of a scroll).</summary>
    public const string ScrollingName = "AchievementsScrolling";

    public static void BuildScrolling(Scene scene)
    {
        Build(scene);
        scene.Create("Scroller").AddComponent<AchievementsScroller>();
    }

    public static void Build(Scene scene)
    {
        ShellParts.AddCamera(scene, "backdropMenu");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        // Any other implementation of the service gives null here, and then every row counts as
        // locked.
        var services = scene.Engine.Services.Get<IGameServices>() as DesktopGameServices;

        SceneObject root = scene.Create("AchievementsRoot");
        UiKit.Label(scene, "Title", root, new RectF(90, 40, UiKit.Width - 180, 72), "Achievements", 50, UiKit.Gold, bold: true);
        UiKit.IconButton(scene, "Back", root, new RectF(24, 40, 72, 72), "iconBack", panels.MoveToMainMenu);

        var known = AchievementTable.Known;
        var rows = new List<(string Name, DateTime? At)>();
        foreach (var a in known)
        {
            rows.Add((a.Name, services?.UnlockedAt(a.Name)));
        }

        int unlocked = rows.Count(r => r.At is not null);
        UiKit.Label(scene, "Summary", root, new RectF(0, 124, UiKit.Width, 34),
            $"{unlocked.ToString(CultureInfo.InvariantCulture)} of {rows.Count.ToString(CultureInfo.InvariantCulture)} unlocked", 26, UiKit.Text);

        int score = Counter(scene, AchievementTable.ScoreKey);
        int level = Counter(scene, AchievementTable.LevelKey);
        NextLine(scene, root, "NextScore", 168, AchievementTable.Score, score, "SCORE");
        NextLine(scene, root, "NextLevel", 222, AchievementTable.Level, level, "LEVEL");

        // The list sits in a card, on a recessed flat colour of its own: one the rows look alike on
        // wherever they scroll to, so a scroll moves the picture already drawn.
        UiKit.Panel(scene, "ListCard", root, new RectF(8, 268, UiKit.Width - 16, UiKit.Height - 272), "panel", 34);
        // AchievementsScroller finds the list by this object name; if the two differ, it returns
        // each frame without scrolling.
        SceneObject listObject = scene.Create("AchievementList", root);
        UiScrollView list = listObject.AddComponent<UiScrollView>();
        list.Rect = new RectF(24, 284, UiKit.Width - 48, UiKit.Height - 300);
        list.Color = ListBacking;
        float y = 0;
        int index = 0;
        // False sorts before true, so rows with a date come first. OrderBy is stable, so each
        // group keeps the order of the table.
        foreach (var row in rows.OrderBy(r => r.At is null))
        {
            bool open = row.At is not null;
            UiPanel back = UiKit.Panel(scene, "Row" + index.ToString(CultureInfo.InvariantCulture), listObject, new RectF(0, y, UiKit.Width - 48, RowHeight - 6), "panel", 24,
                open ? new Rgba(255, 214, 102, 90) : new Rgba(255, 255, 255, 40));
            // The object name holds only the position after sorting, which shifts as achievements
            // unlock; the Id ties the row to its achievement.
            back.Id = row.Name;
            UiImage icon = scene.Create("Icon", back.SceneObject).AddComponent<UiImage>();
            icon.Rect = new RectF(10, 7, 38, 38);
            icon.Picture = open ? "iconTrophy" : "iconLock";
            UiKit.Label(scene, "Name", back.SceneObject, new RectF(58, 10, 250, 32), row.Name, 24, open ? UiKit.Gold : UiKit.SoftText, TextAlign.Left, bold: open);
            // ToLocalTime takes a time of unspecified kind as UTC, so the day shown can differ
            // from the stored one.
            string when = open ? "Unlocked " + row.At!.Value.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "Locked";
            UiKit.Label(scene, "State", back.SceneObject, new RectF(280, 12, 196, 30), when, 20, open ? UiKit.Text : UiKit.SoftText, TextAlign.Right);
            y += RowHeight;
            index++;
        }

        // By now y is the row count times RowHeight: 10 rows give 580, including the gap under the
        // last one.
        list.ContentHeight = y;
    }

    /// <summary>
    /// Missing or unreadable text gives 0, and a negative number is raised to 0, so progress never
    /// starts below zero.
    /// </summary>
    private static int Counter(Scene scene, string key) =>
        int.TryParse(scene.Engine.Store.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? Math.Max(0, v) : 0;

    /// <summary>
    /// Takes the first table entry strictly above the value, so the table must ascend for that to
    /// be the nearest goal. With entries 100 and 200, a value of 100 has reached the first and aims
    /// at 200. If no entry is higher, next stays -1 and the text says that all are won.
    /// </summary>
    private static void NextLine(Scene scene, SceneObject root, string name, float y, IReadOnlyList<int> table, int value, string suffix)
    {
        int next = -1;
        foreach (int t in table)
        {
            if (t > value)
            {
                next = t;
                break;
            }
        }

        string text = next < 0
            ? $"Every {suffix.ToLowerInvariant()} achievement is won"
            : $"Next: {next.ToString(CultureInfo.InvariantCulture)} {suffix}  ({value.ToString(CultureInfo.InvariantCulture)} of {next.ToString(CultureInfo.InvariantCulture)})";
        UiKit.Label(scene, name, root, new RectF(0, y, UiKit.Width, 30), text, 22, UiKit.SoftText);
        UiSlider bar = scene.Create(name + "Bar", root).AddComponent<UiSlider>();
        bar.Rect = new RectF(60, y + 34, UiKit.Width - 120, 10);
        bar.Fill = UiKit.Gold;
        // With no goal left, 1 of 1 stands for a finished bar. Otherwise progress counts from
        // zero, not from the previous goal: 150 on the way to 200 is set as 150 of 200.
        bar.MaxValue = next < 0 ? 1 : next;
        bar.Value = next < 0 ? 1 : value;
    }
}
