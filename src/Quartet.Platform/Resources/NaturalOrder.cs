/*
 * Walks two names in step, comparing digit runs as numbers and other characters by their code; the
 * first difference decides.
 */
namespace Quartet.Platform.Resources;

/// <summary>Orders names with numbers by value: map2 before map10.</summary>
public static class NaturalOrder
{
    public static int Compare(string? a, string? b)
    {
        // A null sorts before any string, and two nulls are equal.
        if (a is null || b is null)
        {
            return string.CompareOrdinal(a, b);
        }

        int i = 0;
        int j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i;
                int sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i]))
                {
                    i++;
                }

                while (j < b.Length && char.IsAsciiDigit(b[j]))
                {
                    j++;
                }

                // Without leading zeros the longer run is the larger number, so nothing is parsed
                // and no length overflows: "007" becomes "7", shorter than "10".
                string na = a[si..i].TrimStart('0');
                string nb = b[sj..j].TrimStart('0');
                int c = na.Length != nb.Length ? na.Length.CompareTo(nb.Length) : string.CompareOrdinal(na, nb);
                if (c != 0)
                {
                    return c;
                }
            }
            else
            {
                int c = a[i].CompareTo(b[j]);
                if (c != 0)
                {
                    return c;
                }

                i++;
                j++;
            }
        }

        // Counts what is left, since zeros can set i and j apart: "map" precedes "map1", while
        // "map01" equals "map1".
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
