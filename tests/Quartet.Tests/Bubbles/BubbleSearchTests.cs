/*
 * Checks the BubbleField grid by building small boards and asking for colour groups, cut-off
 * bubbles and totals. Field turns row strings into cells through Set; the tests then call GetChain
 * for the same-coloured cells linked to a start, and GetUnlinked for cells with no path to row 0.
 * Both fill a list that the caller passes in and reuses.
 */
using Quartet.Bubbles;
using Index = Quartet.Bubbles.Index;

namespace Quartet.Tests.Bubbles;

public class BubbleSearchTests
{
    /// <summary>A field from row strings: '-' empty, '1' to '8' colours.</summary>
    private static BubbleField Field(params string[] rows)
    {
        var f = new BubbleField();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                // A '-' is skipped, so its cell stays as the new field has it; a digit becomes its
                // own value, so '3' gives colour 3.
                if (rows[r][c] != '-')
                {
                    f.Set(new Index(r, c), rows[r][c] - '0');
                }
            }
        }

        return f;
    }

    [Fact]
    public void Two_of_a_colour_do_not_form_a_burst_group_and_three_linked_through_each_other_do()
    {
        var group = new List<Index>();
        BubbleField two = Field("-1------", "-1------");
        two.GetChain(new Index(1, 1), 1, group);
        Assert.Equal(2, group.Count);

        // The shot at (2,1) touches only (1,1); (1,1) touches (0,1): still one group of three.
        BubbleField three = Field("-1------", "-1------", "-1------");
        three.GetChain(new Index(2, 1), 1, group);
        Assert.Equal([new Index(2, 1), new Index(1, 1), new Index(0, 1)], group);

        // Colour none never joins a group.
        three.GetChain(new Index(2, 1), 0, group);
        // The list held three cells before this call, so a count of one also shows that GetChain
        // replaces old contents instead of appending.
        Assert.Single(group);
    }

    [Fact]
    public void After_a_burst_what_no_longer_hangs_from_row_zero_is_unlinked_and_other_colours_still_hold()
    {
        //   row 0: 1 1 2      row 1: 1 3 (odd)      row 2: 4 under the 3
        BubbleField f = Field("112-----", "13------", "-4------", "--------");
        var unlinked = new List<Index>();
        f.GetUnlinked(unlinked);
        Assert.Empty(unlinked);

        var group = new List<Index>();
        f.GetChain(new Index(0, 0), 1, group);
        Assert.Equal(3, group.Count);
        foreach (Index i in group)
        {
            f.Remove(i);
        }

        // The 3 at (1,1) still touches the 2 at (0,2) — colour does not matter for holding.
        f.GetUnlinked(unlinked);
        Assert.Empty(unlinked);

        // This empties row 0, so the 3 at (1,1) loses its last hold, and the 4 at (2,1), which
        // hung only from that 3, is listed with it.
        f.Remove(new Index(0, 2));
        f.GetUnlinked(unlinked);
        Assert.Equal([new Index(1, 1), new Index(2, 1)], unlinked);
    }

    [Fact]
    public void Distinct_colours_come_in_first_seen_order_and_the_counts_follow_the_cells()
    {
        var f = new BubbleField();
        Assert.Equal(0, f.Count);
        Assert.Equal(-1, f.MaxRow);
        f.Set(new Index(0, 5), 3);
        f.Set(new Index(1, 0), 1);
        f.Set(new Index(2, 2), 3);
        var types = new List<int>();
        f.GetAllUniqueTypes(types);
        // Colour 3 sits in rows 0 and 2 but is listed once, at its first place.
        Assert.Equal([3, 1], types);
        Assert.Equal(3, f.Count);
        Assert.Equal(2, f.MaxRow);
    }
}
