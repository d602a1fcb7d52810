namespace Quartet.Services;

/// <summary>A booster for sale: its stored count key, the name shown, the price in gems and how many one buy gives.</summary>
public sealed record BoosterOffer(string Key, string Title, int Price, int Count);
