using System.Text.Json.Nodes;

namespace Quartet.EndToEnd.Harness;

/// <summary>A rectangle in the window's client pixels, as the automation channel reports it.</summary>
public readonly record struct ClientRect(int X, int Y, int Width, int Height)
{
    public int CenterX => X + (Width / 2);

    public int CenterY => Y + (Height / 2);

    public static ClientRect? From(JsonNode? node) =>
        node is JsonArray a && a.Count == 4
            ? new ClientRect(a[0]!.GetValue<int>(), a[1]!.GetValue<int>(), a[2]!.GetValue<int>(), a[3]!.GetValue<int>())
            : null;
}
