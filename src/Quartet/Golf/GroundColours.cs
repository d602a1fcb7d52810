using System.Numerics;
using Quartet.Platform.Drawing;

namespace Quartet.Golf;

/// <summary>The lighter lip of grass along a piece's top surface, drawn over the piece's flat colour.</summary>
internal static class GroundColours
{
    public const float LipDepth = 0.14f;

    public static readonly Rgba Lip = new(255, 255, 255, 70);

    /// <summary>A strip under the top vertices 0 … end: two vertices each, one on the surface, one a little below.</summary>
    public static void BuildLip(MeshRenderer lip, Vector3[] vertices, int endPoint)
    {
        int n = endPoint + 1;
        if (lip.Vertices.Length != 2 * n)
        {
            lip.Vertices = new Vector3[2 * n];
            lip.Indices = new int[6 * (n - 1)];
            for (int i = 0; i + 1 < n; i++)
            {
                int a = 2 * i;
                lip.Indices[(6 * i) + 0] = a;
                lip.Indices[(6 * i) + 1] = a + 2;
                lip.Indices[(6 * i) + 2] = a + 1;
                lip.Indices[(6 * i) + 3] = a + 1;
                lip.Indices[(6 * i) + 4] = a + 2;
                lip.Indices[(6 * i) + 5] = a + 3;
            }
        }

        for (int i = 0; i < n; i++)
        {
            lip.Vertices[2 * i] = vertices[i];
            lip.Vertices[(2 * i) + 1] = vertices[i] - new Vector3(0, LipDepth, 0);
        }

        lip.Color = Lip;
        lip.Version++;
    }
}
