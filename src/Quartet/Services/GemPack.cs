namespace Quartet.Services;

/// <summary>A store product that credits gems: its product name, price text and gem value.</summary>
public sealed record GemPack(string ProductName, string PriceText, int Gems)
{
    public static readonly IReadOnlyList<GemPack> All =
    [
        new("GEMS 50", "0.99", 50),
        new("GEMS 100", "1.79", 100),
        new("GEMS 250", "3.99", 250),
        new("GEMS 500", "6.99", 500),
        new("GEMS 800", "9.99", 800),
        new("GEMS 5000", "49.99", 5000),
        new("GEMS 10000", "89.99", 10000),
    ];
}
