namespace Quartet.Platform.Physics;

/// <summary>Physics layer names. Layer 0 is "Default"; a game names the others it uses.</summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers() => Names[0] = "Default";

    /// <summary>The layer of that name, given the next free number the first time it is asked for; -1 when all are taken.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            int free = -1;
            for (int i = 0; i < Names.Length; i++)
            {
                if (Names[i] == name)
                {
                    return i;
                }

                if (free < 0 && Names[i] is null)
                {
                    free = i;
                }
            }

            if (free >= 0)
            {
                Names[free] = name;
            }

            return free;
        }
    }

    /// <summary>A mask of the named layers.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
