/*
 * Checks the rules of the hex game as plain calculations: neighbours, groups, scores, refilling a
 * line, layout, booster uses, dragging, tile colours and picking a tile's top face. Cells are a
 * line and a slot, and the grids of kinds are flat arrays indexed through HexLayout.Index. Near
 * and Tube build the input for the neighbour and group tests, while Lab and DeltaE measure colours
 * independently of the game's own contrast rule. Only the face test needs a scene, to hold its
 * collider.
 */
using System.Numerics;
using Quartet.Hex;
using Quartet.Platform.Drawing;

namespace Quartet.Tests.Hex;

public class HexRulesTests
{
    /// <summary>
    /// Fill writes into a buffer of the largest size and returns how many cells it used. The slice
    /// drops the unused rest, which would otherwise read as cell 0.0.
    /// </summary>
    private static HexCell[] Near(int line, int slot, int lines, bool tube)
    {
        var into = new HexCell[HexNeighbours.Max];
        int n = HexNeighbours.Fill(line, slot, lines, tube, into);
        return into[..n];
    }

    /// <summary>
    /// Keeps the order of the cells, so comparing the texts checks the sequence as well as the
    /// members.
    /// </summary>
    private static string Cells(IEnumerable<HexCell> cells) => string.Join(" ", cells.Select(c => $"{c.Line}.{c.Slot}"));

    [Theory]
    // Inner tiles: next line, previous line, then the same line; the stagger picks k + 1 (even) or k − 1 (odd).
    [InlineData(true, 36, 4, 2, "5.2 5.3 3.2 3.3 4.1 4.3")]
    [InlineData(true, 36, 5, 2, "6.2 6.1 4.2 4.1 5.1 5.3")]
    // The tube's seam: line 0's previous line is 35, line 35's next is 0.
    [InlineData(true, 36, 0, 3, "1.3 1.4 35.3 35.4 0.2 0.4")]
    [InlineData(true, 36, 35, 3, "0.3 0.2 34.3 34.2 35.2 35.4")]
    // Line ends: slot 5 of an even line and slot 0 of an odd line have three neighbours, the other ends five.
    [InlineData(true, 36, 2, 5, "3.5 1.5 2.4")]
    [InlineData(true, 36, 3, 0, "4.0 2.0 3.1")]
    [InlineData(true, 36, 2, 0, "3.0 3.1 1.0 1.1 2.1")]
    [InlineData(true, 36, 3, 5, "4.5 4.4 2.5 2.4 3.4")]
    // Flat edges: the first line has no previous line, the last no next line.
    [InlineData(false, 15, 0, 2, "1.2 1.3 0.1 0.3")]
    [InlineData(false, 15, 14, 2, "13.2 13.3 14.1 14.3")]
    [InlineData(false, 15, 14, 0, "13.0 13.1 14.1")]
    public void Neighbours_follow_the_stagger_in_a_fixed_order(bool tube, int lines, int line, int slot, string expected)
    {
        Assert.Equal(expected, Cells(Near(line, slot, lines, tube)));
    }

    [Fact]
    public void Neighbourhood_is_symmetric_on_both_layouts()
    {
        foreach ((bool tube, int lines) in new[] { (true, 36), (false, 15) })
        {
            for (int i = 0; i < lines; i++)
            {
                for (int k = 0; k < HexLayout.Slots; k++)
                {
                    foreach (HexCell n in Near(i, k, lines, tube))
                    {
                        Assert.Contains(new HexCell(i, k), Near(n.Line, n.Slot, lines, tube));
                    }
                }
            }
        }
    }

    private const int A = 0;
    /// <summary>
    /// Tube's background uses kinds 2 to 7, so a marked cell can join only other marked cells.
    /// </summary>
    private const int B = 1;

    /// <summary>A tube whose kinds alternate by line (no two neighbours alike), with some cells set to <see cref="B"/>.</summary>
    private static int[] Tube(params (int Line, int Slot)[] marked)
    {
        var kinds = new int[36 * 6];
        for (int i = 0; i < 36; i++)
        {
            for (int k = 0; k < 6; k++)
            {
                // The parity separates cells of the same slot in adjoining lines, and the slot
                // term separates neighbouring slots. Cell 4.2 gets 2 + 0 + 4 = 6, while its
                // neighbours 5.2 and 5.3 get 7 and 2.
                kinds[HexLayout.Index(i, k)] = 2 + ((i + k) % 2) + (2 * (k % 3));
            }
        }

        foreach ((int line, int slot) in marked)
        {
            kinds[HexLayout.Index(line, slot)] = B;
        }

        return kinds;
    }

    /// <summary>
    /// Each row gives a name for the failure message, the marked cells, the touched cell and the
    /// expected size. In the seam row, 35.1 reaches 0.1 over the seam, and 0.2 is reached only
    /// through 0.1. The ring closes on itself, so the search must stop at cells it has already
    /// taken.
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int), int> Groups => new()
    {
        { "single tile", [(4, 2)], (4, 2), 1 },
        { "a whole line", [(7, 0), (7, 1), (7, 2), (7, 3), (7, 4), (7, 5)], (7, 3), 6 },
        { "across the seam", [(35, 1), (0, 1), (0, 2)], (35, 1), 3 },
        { "ring around the tube", Enumerable.Range(0, 36).Select(i => (i, 3)).ToArray(), (20, 3), 36 },
        // Slot 2 of even line 4 touches slots 2 and 3 of line 5, not slot 1.
        { "stagger blocks", [(4, 2), (5, 1)], (4, 2), 1 },
        { "stagger joins", [(4, 2), (5, 3)], (4, 2), 2 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_group_is_every_tile_of_the_kind_reached_through_neighbours(string what, (int, int)[] marked, (int, int) touched, int size)
    {
        var group = new List<HexCell>();
        int found = new HexGroupSearch().Find(Tube(marked), 36, true, new HexCell(touched.Item1, touched.Item2), group);
        Assert.True(size == found, what);
        // The touched cell leads the list. The next two checks rule out a cell counted twice, as
        // could happen where the ring meets itself, and a cell that was not marked.
        Assert.Equal(new HexCell(touched.Item1, touched.Item2), group[0]);
        Assert.Equal(group.Count, group.Distinct().Count());
        Assert.All(group, c => Assert.Contains((c.Line, c.Slot), marked));
    }

    [Fact]
    public void A_flat_arena_does_not_wrap()
    {
        var kinds = new int[15 * 6];
        Array.Fill(kinds, 3);
        kinds[HexLayout.Index(0, 1)] = A;
        kinds[HexLayout.Index(14, 1)] = A;
        var group = new List<HexCell>();
        // The two cells of kind A lie in the first and last line, so a search that wrapped could
        // join them and give 2.
        Assert.Equal(1, new HexGroupSearch().Find(kinds, 15, false, new HexCell(0, 1), group));
        // The other 15 * 6 - 2 = 88 cells form one group. The list still holds the first search's
        // result when it is passed in, and that must not add to the count.
        Assert.Equal(88, new HexGroupSearch().Find(kinds, 15, false, new HexCell(5, 5), group));
    }

    /// <summary>
    /// The rate applies to the whole group, not just to the tiles past a step: five tiles give 5 *
    /// 20 = 100 and six give 6 * 50 = 300. The rows sit at the edges where the rate changes, at 2,
    /// 6 and 10. The cue has its own steps and stays Multiple from 2 to 9.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 10, HexClearCue.Single)]
    [InlineData(2, 40, 20, HexClearCue.Multiple)]
    [InlineData(5, 100, 20, HexClearCue.Multiple)]
    [InlineData(6, 300, 50, HexClearCue.Multiple)]
    [InlineData(9, 450, 50, HexClearCue.Multiple)]
    [InlineData(10, 1000, 100, HexClearCue.NiceWork)]
    [InlineData(12, 1200, 100, HexClearCue.NiceWork)]
    public void A_group_scores_by_its_size(int size, int points, int perTile, HexClearCue cue)
    {
        Assert.Equal(points, HexScoring.Points(size));
        Assert.Equal(perTile, HexScoring.PerTile(size));
        Assert.Equal(cue, HexScoring.Cue(size));
    }

    [Theory]
    // Lost slots 1 and 4: old 0, 2, 3, 5 close up, two new tiles enter from 7 and 8.
    [InlineData("010010", "0 2 3 5 1 4", "- - - - 7 8")]
    [InlineData("000000", "0 1 2 3 4 5", "- - - - - -")]
    [InlineData("111111", "0 1 2 3 4 5", "7 8 9 10 11 12")]
    [InlineData("100000", "1 2 3 4 5 0", "- - - - - 7")]
    public void A_line_closes_up_towards_slot_0_and_refills_from_beyond_its_end(string lost, string from, string entries)
    {
        bool[] leaving = lost.Select(c => c == '1').ToArray();
        var order = new int[6];
        var entry = new int[6];
        // Plan fills both arrays by new slot and returns the number of tiles lost. For 010010,
        // slots 0 to 3 take the old tiles 0, 2, 3 and 5, and the lost tiles 1 and 4 are used again
        // in slots 4 and 5, entering from 7 and 8.
        int left = LineCompaction.Plan(leaving, order, entry);
        Assert.Equal(lost.Count(c => c == '1'), left);
        Assert.Equal(from, string.Join(" ", order));
        // A negative entry marks a tile that stays in the line and merely closes up, shown here as
        // a dash.
        Assert.Equal(entries, string.Join(" ", entry.Select(e => e < 0 ? "-" : e.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Layout_names_offsets_and_line_counts()
    {
        // Name counts from 1 with three digits, so index 6 becomes 007, whereas TemplateName keeps
        // the number it is given and pads it to two.
        Assert.Equal("Base007", HexLayout.Name("Base", 6));
        Assert.Equal("Tile001", HexLayout.Name("Tile", 0));
        Assert.Equal("Tile08", HexLayout.TemplateName(8));
        // A tube has 36 lines whatever total is passed; only the flat arena uses the total.
        Assert.Equal(36, HexLayout.LineCount(isTube: true, total: 15));
        Assert.Equal(15, HexLayout.LineCount(isTube: false, total: 15));
        var cell = new Vector3(1, 0.96f, 1);
        Assert.Equal(new Vector3(-4.5f, 0, 1.92f), HexLayout.LineOffset(0, false, cell));
        Assert.Equal(new Vector3(9.5f, 0, 1.92f), HexLayout.LineOffset(14, false, cell));
        Assert.True(Vector3.Distance(new Vector3(-3.5f, 0, 1.44f), HexLayout.LineOffset(1, false, cell)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 1.44f), HexLayout.LineOffset(35, true, cell)) < 1e-5f);
        Assert.Equal(350f, HexLayout.BaseTurn(35, true, 10f));
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void A_booster_run_costs_one_use_and_never_goes_below_zero(int stored, int after)
    {
        // A stored count that is already negative comes back as 0, not one lower.
        Assert.Equal(after, HexBoosters.AfterRun(stored));
    }

    [Fact]
    public void A_press_without_motion_is_a_tap_and_a_drag_turns_then_coasts_to_a_stop()
    {
        var drag = new DragTurn();
        drag.Press(100);
        // Four pixels stay within the slack for a tap, so nothing turns and Release reports a tap.
        Assert.Equal(0, drag.Move(104, 1 / 60f));
        Assert.True(drag.Release());

        // The same object is pressed again, so Press must clear what the tap left behind.
        drag.Press(100);
        float turned = 0;
        for (int i = 1; i <= 10; i++)
        {
            turned += drag.Move(100 + (i * 10), 1 / 60f);
        }

        Assert.False(drag.Release());
        // The total covers the full 100 pixels, so the slack at the start of a drag is not lost
        // from the turn.
        Assert.Equal(100 * drag.DegreesPerPixel, turned, 3);
        float coast = 0;
        // 600 steps of 1/60 make 10 seconds, by which time the coasting must have ended at exactly
        // 0 and not just become small.
        for (int i = 0; i < 600; i++)
        {
            coast += drag.Coast(1 / 60f);
        }

        // The pointer moved towards larger values, so the coast must have the sign of
        // DegreesPerPixel, whichever way that is set to turn.
        Assert.True(Math.Sign(coast) == Math.Sign(drag.DegreesPerPixel) && coast != 0, $"coasted {coast}");
        Assert.Equal(0, drag.Coast(1 / 60f));
    }

    [Fact]
    public void Every_kind_stands_3_to_1_against_the_core_and_stays_distinct_from_its_template_mates_lit_or_not()
    {
        for (int kind = 0; kind < HexKinds.Count; kind++)
        {
            Assert.True(HexKinds.Contrast(HexKinds.Colors[kind], HexKinds.Core) >= 3.0, $"kind {kind} is only {HexKinds.Contrast(HexKinds.Colors[kind], HexKinds.Core):F2}:1 against the core");
        }

        foreach (int[] template in HexKinds.Templates)
        {
            foreach (int a in template)
            {
                // Taking only b > a compares each pair once and never a kind with itself.
                foreach (int b in template.Where(b => b > a))
                {
                    // Either tile of a pair may be lit while the other is not, so all four
                    // combinations are measured.
                    foreach (Rgba ca in new[] { HexKinds.Colors[a], HexKinds.Lit(HexKinds.Colors[a]) })
                    {
                        foreach (Rgba cb in new[] { HexKinds.Colors[b], HexKinds.Lit(HexKinds.Colors[b]) })
                        {
                            Assert.True(DeltaE(ca, cb) >= 20, $"kinds {a} and {b} are too alike: {ca} and {cb}");
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void The_old_black_kind_fails_the_contrast_it_replaces()
    {
        Assert.True(HexKinds.Contrast(new Rgba(58, 53, 80), HexKinds.Core) < 3.0);
        // Black against white is the top of the contrast scale, (1 + 0.05) / (0 + 0.05) = 21,
        // which checks the formula itself apart from the game's colours.
        Assert.Equal(21.0, HexKinds.Contrast(new Rgba(0, 0, 0), new Rgba(255, 255, 255)), 3);
    }

    // CIE 1976 colour difference: about 2 is just noticeable, 20 clearly another colour.
    private static double DeltaE(Rgba a, Rgba b)
    {
        (double l1, double a1, double b1) = Lab(a);
        (double l2, double a2, double b2) = Lab(b);
        // The straight-line distance between the two colours in Lab space.
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    /// <summary>
    /// Turns sRGB bytes into linear light, then into XYZ, then into Lab, where equal distances look
    /// roughly equally different.
    /// </summary>
    private static (double L, double A, double B) Lab(Rgba c)
    {
        static double Lin(byte v)
        {
            double x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }

        // The cube root is replaced by a straight line near zero, where it would be too steep. The
        // two pieces meet at 0.008856, both giving about 0.207.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116);
        double r = Lin(c.R), g = Lin(c.G), bl = Lin(c.B);
        // Dividing x and z by the white point makes white come out as 1, 1, 1, and so as L 100
        // with a and b at 0.
        double x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * bl)) / 0.95047;
        double y = (0.2126 * r) + (0.7152 * g) + (0.0722 * bl);
        double z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * bl)) / 1.08883;
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    [Theory]
    // The tile's hexagon: corners 0.554 out, narrowed to 0.8 across and 0.94 along the line.
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.44f, true)]
    [InlineData(0f, 0.47f, false)]
    [InlineData(0.43f, 0f, true)]
    [InlineData(0.46f, 0f, false)]
    public void A_point_is_on_the_top_face_inside_the_narrowed_hexagon(float x, float z, bool inside)
    {
        // The collider is a component and needs a scene object to sit on, so an otherwise empty
        // headless scene supplies one.
        var scene = new Quartet.Platform.Hosting.HeadlessHost().Scene;
        Quartet.Platform.Physics.PrismCollider3D prism = scene.Create("T").AddComponent<Quartet.Platform.Physics.PrismCollider3D>();
        prism.Radius = HexTemplates.Radius;
        prism.Height = HexTemplates.Height;
        prism.Stretch = HexTemplates.Stretch;
        // OutsideBy is zero or less within the outline. Along x the corner reaches 0.554 * 0.8 =
        // 0.443, between the rows 0.43 and 0.46; along z the flat side reaches 0.554 * 0.866 *
        // 0.94 = 0.451, between 0.44 and 0.47.
        Assert.Equal(inside, HexFacePick.OutsideBy(prism, x, z) <= 0);
        Assert.Equal(inside, HexFacePick.OnTop(prism, new Vector3(x, HexTemplates.Height, z)));
        // Halfway up the prism is not the top face, even in the middle of the hexagon.
        Assert.False(HexFacePick.OnTop(prism, new Vector3(x, HexTemplates.Height / 2, z)));

        // A ray straight down beside the face is as far from it as the point is outside.
        Assert.True(HexFacePick.TopFaceDistance(prism, new Quartet.Platform.Cameras.Ray(new Vector3(x, 5, z), -Vector3.UnitY), out float d));
        // Inside the outline OutsideBy goes negative, but a distance stops at 0.
        Assert.Equal(Math.Max(0f, HexFacePick.OutsideBy(prism, x, z)), d, 4);
        // A ray coming up from below must not hit, since the top face counts only when seen from
        // above.
        Assert.False(HexFacePick.TopFaceDistance(prism, new Quartet.Platform.Cameras.Ray(new Vector3(x, -5, z), Vector3.UnitY), out _));
    }
}
