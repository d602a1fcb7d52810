using System.Numerics;

namespace Quartet.Golf;

/// <summary>One generated piece: its vertex list in local coordinates and where its hole lies in it.</summary>
public sealed class TerrainPiece(int vertexCount)
{
    public Vector3[] Vertices { get; set; } = new Vector3[vertexCount];

    public int StartHolePoint { get; set; }

    public int EndHolePoint { get; set; }

    public int EndPoint { get; set; }

    public int MiddlePoint { get; set; }
}
