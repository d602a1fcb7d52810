namespace Quartet.Services;

/// <summary>A booster for sale: its stored count key, the name shown, the price in gems, how many one buy gives, and its picture.</summary>
public sealed record BoosterOffer(string Key, string Title, int Price, int Count, string Icon = "iconGem");
