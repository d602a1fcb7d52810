/*
 * Defines a vertex of position, normal and colour whose packed memory layout is described to the
 * graphics device by a matching declaration.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>A lit, coloured vertex for the 3D pass.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct VertexPositionNormalColor(Vector3 position, Vector3 normal, Color color) : IVertexType
{
    /// <summary>
    /// Offsets follow the field order: two vectors of 12 bytes put the colour at 24. Reordering or
    /// resizing a field without changing these makes the device read wrong data.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    public Vector3 Position = position;
    public Vector3 Normal = normal;
    public Color Color = color;

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
