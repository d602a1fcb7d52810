using System.Numerics;
using Quartet.Platform;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>The tile templates "Tile01" … "Tile08" and the effects a clear leaves behind.</summary>
public static class HexTemplates
{
    /// <summary>Corner radius of the hexagon: its flat sides, along a line, are one slot (0.96) apart.</summary>
    public const float Radius = 0.554f;
    public const float Height = 0.3f;

    /// <summary>The cosine (top's normal to the eye) below which a tile is wholly behind the drum and not drawn.</summary>
    public const float HiddenBelow = -0.45f;

    /// <summary>The tube's lines stand 10° apart, closer than flat hexagons would: the body is narrowed to fit.</summary>
    public static readonly Vector2 Stretch = new(0.8f, 0.94f);

    public static readonly ObjectTemplate Pop = new("HexPop", o => Effect(o, "hexPop", 0.9f, 0.35f, 0.1f, 1.2f));
    public static readonly ObjectTemplate Flash10 = Flash(10);
    public static readonly ObjectTemplate Flash20 = Flash(20);
    public static readonly ObjectTemplate Flash50 = Flash(50);
    public static readonly ObjectTemplate Flash100 = Flash(100);

    private const float AwesomeGrow = 0.25f;

    /// <summary>Half the badge's width in world units at its largest (320 px at 80 px a unit, grown by a quarter).</summary>
    public const float AwesomeHalfWidth = 320f / 80f / 2f * (1f + AwesomeGrow);

    /// <summary>The badge of a big clear: a picture facing the camera.</summary>
    public static readonly ObjectTemplate Awesome = new("HexAwesome", o =>
    {
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("hexAwesome", new RectF(0, 0, 320, 160), new Vector2(0.5f, 0.5f), 80f);
        sprite.SortingOrder = 20;
        HexFlash flash = o.AddComponent<HexFlash>();
        flash.life = 1.4f;
        flash.rise = 0f;
        flash.grow = AwesomeGrow;
    });

    /// <summary>Adds every hex template to the app's template book (made on first use).</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        TemplateBook? book = engine.Services.Get<TemplateBook>();
        if (book is null)
        {
            book = new TemplateBook();
            engine.Services.Set(book);
        }

        for (int n = 1; n <= HexKinds.Templates.Length; n++)
        {
            if (book.Load(HexLayout.TemplateName(n)) is null)
            {
                book.Add(Tile(n));
            }
        }
    }

    /// <summary>Template <paramref name="n"/> (1 to 8) with its own kinds.</summary>
    public static ObjectTemplate Tile(int n)
    {
        int[] kinds = HexKinds.Templates[Math.Clamp(n, 1, HexKinds.Templates.Length) - 1];
        return new ObjectTemplate(HexLayout.TemplateName(n), o => BuildTile(o, kinds));
    }

    private static void BuildTile(SceneObject o, int[] kinds)
    {
        Scene scene = o.Scene;
        PrismRenderer body = scene.Create("Hexa", o).AddComponent<PrismRenderer>();
        body.Sides = 6;
        body.Radius = Radius;
        body.Height = Height;
        body.Stretch = Stretch;

        DecalRenderer shape = scene.Create("Shape", o).AddComponent<DecalRenderer>();
        shape.Size = new Vector2(0.6f, 0.6f);
        shape.Lift = Height + 0.004f;

        // The symbol is part of the top's own picture where tiles are painted flat.
        body.TopDecal = shape;

        // Past about 108° round from the eye a tile lies wholly behind the drum inside the tube.
        body.HiddenBelow = HiddenBelow;

        DecalRenderer choice = scene.Create("Choice", o).AddComponent<DecalRenderer>();
        choice.Picture = "hexChoice";
        choice.Size = new Vector2(0.86f, 0.86f);
        choice.Lift = Height + 0.008f;

        PrismCollider3D collider = o.AddComponent<PrismCollider3D>();
        collider.Sides = 6;
        collider.Radius = Radius;
        collider.Height = Height;
        collider.Stretch = Stretch;

        // The tile comes last, so its creation finds the children above.
        Tile tile = o.AddComponent<Tile>();
        tile.sprites = new string[kinds.Length];
        tile.colors = new Rgba[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            tile.sprites[i] = HexKinds.Picture(kinds[i]);
            tile.colors[i] = HexKinds.Colors[kinds[i]];
        }

        tile.effectPrefab = Pop;
        tile.effectPrefabText1 = Flash10;
        tile.effectPrefabText2 = Flash20;
        tile.effectPrefabText3 = Flash50;
        tile.effectPrefabText4 = Flash100;
    }

    private static ObjectTemplate Flash(int points) =>
        new("HexFlash" + points, o => Effect(o, "hexFlash" + points, 0.8f, 0.8f, 0.9f, 0f));

    private static void Effect(SceneObject o, string picture, float size, float life, float rise, float grow)
    {
        SceneObject face = o.Scene.Create("Face", o);
        DecalRenderer decal = face.AddComponent<DecalRenderer>();
        decal.Picture = picture;
        decal.Size = new Vector2(size, size * (picture.StartsWith("hexFlash", StringComparison.Ordinal) ? 0.5f : 1f));
        decal.Lift = Height + 0.02f;
        HexFlash flash = o.AddComponent<HexFlash>();
        flash.life = life;
        flash.rise = rise;
        flash.grow = grow;
    }
}
