namespace Quartet.Platform.Drawing;

/// <summary>
/// One counter for every change a frame can show. A renderer, UI element, camera or transform takes
/// the next number whenever a property that changes its pixels is set to a different value, so a
/// host can tell what changed since it last drew by comparing numbers, and that nothing changed at
/// all by comparing <see cref="Last"/>.
/// </summary>
public static class ChangeStamps
{
    private static long s_last;

    /// <summary>The number given out most recently.</summary>
    public static long Last => Interlocked.Read(ref s_last);

    public static long Next() => Interlocked.Increment(ref s_last);

    /// <summary>Sets <paramref name="field"/> and takes a new number into <paramref name="stamp"/> when the value differs.</summary>
    public static bool Set<T>(ref T field, T value, ref long stamp)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        stamp = Next();
        return true;
    }
}
