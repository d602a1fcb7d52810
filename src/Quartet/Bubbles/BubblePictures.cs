using System.Numerics;
using Quartet.Platform.Drawing;

namespace Quartet.Bubbles;

/// <summary>The bubble game's picture names and the sprites made from them, once.</summary>
public static class BubblePictures
{
    public const int BubblePixels = 96;
    public const string Cannon = "bubbleCannon";
    public const string Ceiling = "bubbleCeiling";
    public const string Backdrop = "backdropBubblesField";
    public const string Dot = "bubbleDot";
    public const string Target = "bubbleTarget";
    public const string Pop = "bubblePop";
    public const string Danger = "bubbleDanger";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Sprites of colours 1 to 8 (index 0 is none: no picture), one bubble diameter wide.</summary>
    public static readonly Sprite?[] Bubbles = MakeBubbles();

    public static readonly Sprite CannonSprite = new(Cannon, new RectF(0, 0, 96, 160), new Vector2(0.5f, 0.3f), 96 / 60f);

    public static readonly Sprite CeilingSprite = new(Ceiling, new RectF(0, 0, 444, 26), new Vector2(0.5f, 0f), 1f);

    /// <summary>One world unit of plain colour, stretched over the space the ceiling has come down through.</summary>
    public static readonly Sprite FillSprite = new("white", new RectF(0, 0, 8, 8), new Vector2(0.5f, 0f), 8f);

    public static readonly Sprite DotSprite = new(Dot, new RectF(0, 0, 32, 32), Middle, 32 / 12f);

    public static readonly Sprite TargetSprite = new(Target, new RectF(0, 0, 96, 96), Middle, BubblePixels / (2 * 27f));

    public static readonly Sprite DangerSprite = new(Danger, new RectF(0, 0, 432, 16), Middle, 1f);

    public static readonly Sprite PopSprite = new(Pop, new RectF(0, 0, 128, 128), Middle, 128 / 80f);

    public static string BubbleName(int colour) => "bubble" + colour.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Sprite?[] MakeBubbles()
    {
        var sprites = new Sprite?[9];
        for (int i = 1; i <= 8; i++)
        {
            sprites[i] = new Sprite(BubbleName(i), new RectF(0, 0, BubblePixels, BubblePixels), Middle, BubblePixels / (2 * 27f));
        }

        return sprites;
    }
}
