namespace Quartet.Tools.Bubbles;

/// <summary>How one bubble level is made: its seed, colours, filled rows, shape, and the shots the bot needed.</summary>
public sealed record BubbleLevelPlan(int Level, int Seed, int Colours, int Rows, string Shape, int BotShots);
