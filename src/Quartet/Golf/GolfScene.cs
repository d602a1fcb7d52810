/*
 * Builds the golf scene in code: Build creates the objects, adds their components and wires them
 * by assigning public fields. The order of steps matters, because later ones read what earlier
 * ones made: Configure fills the manager before its numbers are used, the ball exists before the
 * HUD, and the backdrop's sprites exist before the theme component that receives them. Small
 * helpers make the ground pieces, sprites, backdrop, wind arrow, HUD and panels. BuildInFlight and
 * BuildAtRest run Build and add a GolfQuickStart that starts the game without the start panel.
 */
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Golf;

/// <summary>The golf scene: physics, the manager with its settings, camera, ground pieces, ball, arrows, backdrop, screens.</summary>
public static class GolfScene
{
    public const string Name = "Game4";

    /// <summary>Golf in play with the ball struck again whenever it rests (benchmarks, screenshots).</summary>
    public const string InFlightName = "Game4InFlight";

    /// <summary>Golf in play with the ball at rest, waiting for a stroke (benchmarks).</summary>
    public const string AtRestName = "Game4AtRest";

    /// <summary>
    /// Half the height of the view in world units, so the view is 20 units tall. The view width,
    /// the fall of flakes and the wind arrow's place are worked out from it.
    /// </summary>
    public const float OrthographicSize = 10f;

    /// <summary>The foot text and the strip under it.</summary>
    public static readonly Rgba FootText = Rgba.White;

    public static readonly Rgba FootStrip = new(0, 0, 0, 140);
    /// <summary>
    /// Sets the collider, the sprite's scale and the trail's width together, so what is seen and
    /// what collides change as one.
    /// </summary>
    public const float BallRadius = 0.2f;

    /// <summary>The wind arrow's tint where the sky is too light for a white one.</summary>
    public static readonly Rgba WindInk = new(34, 30, 72);

    // Each ground, its grass lip included, contrasts 3:1 or more with its sky and backdrop hills
    // so the hills read at a glance; the wind arrow is inked on the light skies.
    public static readonly BackgroundType[] Themes =
    [
        new("Meadow", "golfHills", new Rgba(196, 232, 200), new Rgba(20, 78, 30), new Rgba(255, 255, 255, 200), new Rgba(140, 196, 245), new Rgba(225, 242, 252), Rgba.White, new Rgba(255, 255, 255, 170), WindInk),
        new("Dusk", "golfHills", new Rgba(236, 172, 180), new Rgba(48, 28, 60), new Rgba(255, 220, 180, 200), new Rgba(182, 140, 194), new Rgba(255, 204, 156), new Rgba(255, 244, 230), new Rgba(255, 200, 140, 170), WindInk),
        new("Night", "golfHills", new Rgba(50, 60, 110), new Rgba(92, 156, 124), new Rgba(220, 230, 255, 220), new Rgba(16, 20, 52), new Rgba(60, 70, 130), new Rgba(240, 244, 255), new Rgba(170, 200, 255, 170), Rgba.White),
        new("Autumn", "golfHills", new Rgba(246, 196, 136), new Rgba(84, 46, 22), new Rgba(255, 200, 120, 210), new Rgba(240, 190, 120), new Rgba(255, 236, 200), Rgba.White, new Rgba(255, 170, 90, 170), WindInk),
        new("Frost", "golfHills", new Rgba(196, 218, 240), new Rgba(36, 66, 104), new Rgba(255, 255, 255, 230), new Rgba(140, 180, 220), new Rgba(235, 245, 255), new Rgba(255, 110, 90), new Rgba(255, 150, 130, 170), WindInk),
    ];

    /// <summary>
    /// GolfQuickStart finds the panels and the ball by the names and tag that Build gives them. It
    /// hides the start panel, starts the game, then strikes whenever the ball can be hit, topping
    /// up the strokes so the game does not run out.
    /// </summary>
    public static void BuildInFlight(Scene scene)
    {
        Build(scene);
        scene.Create("QuickStart").AddComponent<GolfQuickStart>();
    }

    /// <summary>
    /// With strikes off the quick start still opens the game and keeps the strokes topped up, but
    /// leaves the ball where it rests.
    /// </summary>
    public static void BuildAtRest(Scene scene)
    {
        Build(scene);
        scene.Create("QuickStart").AddComponent<GolfQuickStart>().strikes = false;
    }

    /// <summary>
    /// Expects a scene whose engine already has its store and screen size. Names and tags given
    /// here are looked up elsewhere by text, for example "Player", "StartPanel" and "PanelTint" in
    /// GolfQuickStart, so renaming one means searching for its uses.
    /// </summary>
    public static void Build(Scene scene)
    {
        scene.UsesPictures(Art.ArtGroups.Golf);
        // First, so its step runs before every other frame step.
        PhysicsWorld2D physics = scene.Create("Physics").AddComponent<PhysicsWorld2D>();
        // Two of these steps fit in one frame at the 30 frames a second that Configure asks for.
        physics.StepSeconds = 1f / 60f;

        SceneObject managerObject = scene.Create("GameManager");
        GameManager gm = managerObject.AddComponent<GameManager>();
        // Must come before the code below that reads the manager's settings: the ball's start
        // height uses len and the falling effect uses minFallingSpeed.
        Configure(gm);

        Camera camera = ShellParts.AddCamera(scene, "backdropGolf");
        // Removes the picture AddCamera was given, since the sky here is the camera's clear
        // colour, set through the theme component's skybox.
        camera.BackgroundPicture = null;
        camera.OrthographicSize = OrthographicSize;
        CameraFollow follow = camera.SceneObject.AddComponent<CameraFollow>();
        Vector2 screen = scene.Engine.ScreenSize;
        // View height times the screen's aspect: 1080 by 1920 gives 20 × 0.5625 = 11.25 units. A
        // screen height of zero would divide by zero, so the 9:16 shape stands in. The width is
        // fixed at build time and places the first ground piece, the flakes and the wind arrow.
        float viewWidth = 2f * OrthographicSize * (screen.Y > 0 ? screen.X / screen.Y : 0.5625f);

        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        // AddUi has to supply both components; the exclamation marks only silence the null warning
        // and check nothing at run time.
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        Pause pause = ui.GetComponent<Pause>()!;
        // The golf screens handle the back key themselves (pause in play, the menu otherwise).
        pause.Enabled = false;

        SoundManager sound = scene.Create("SoundManager").AddComponent<SoundManager>();
        sound.BackgroundMusic = ShellParts.Music;
        sound.GameOverSound = ShellParts.Lose;
        sound.WinSound = ShellParts.Win;
        sound.HitSound = new SoundClip("hit");
        // Music comes from the UI object's source and cues from the camera's, so the two are
        // handled separately.
        sound.MusicSource = ui.GetComponent<SoundSource>();
        sound.CueSource = camera.SceneObject.GetComponent<SoundSource>();
        var store = scene.Engine.Store;
        // Read from the store on each call, so a changed setting counts without rebuilding the
        // scene. Any text other than exactly "on" means no cues.
        sound.CuesOn = () => store.GetString("SFXONOFF") == "on";
        gm.soundManager = sound;

        SceneObject groundGenerator = scene.Create("GroundGenerator");
        groundGenerator.Tag = "GroundGenerator";
        GroundManager groundManager = groundGenerator.AddComponent<GroundManager>();
        follow.groundManager = groundManager;

        int groundLayer = Layers.NameToLayer("Ground");
        int playerLayer = Layers.NameToLayer("Player");
        // The objects take the layer's index, but the manager gets a bit mask with that one bit
        // set: index 8, say, would become 256. Passing the index itself would select other layers.
        gm.groundLayer = 1 << groundLayer;

        // The first piece starts one view to the left, the second fills the view at x = 0.
        MeshRenderer g1 = Ground<PlaneGen1>(scene, "Ground1", new Vector3(-viewWidth, 0, 5), groundLayer, 2);
        MeshRenderer g2 = Ground<PlaneGen2>(scene, "Ground2", new Vector3(0, 0, 5), groundLayer, 2);
        SceneObject ground3 = scene.Create("Ground3");
        ground3.Tag = "Ground3";
        ground3.Layer = groundLayer;
        // The third piece starts at the same x as the second but deeper, and with sorting order 1
        // it is drawn beneath the other two, which have 2.
        ground3.Transform.Position = new Vector3(0, 0, 10);
        MeshRenderer g3 = ground3.AddComponent<MeshRenderer>();
        g3.SortingOrder = 1;
        ground3.AddComponent<PolygonCollider2D>();
        ground3.AddComponent<PlaneGen3>().lip = Lip(scene, ground3, 1);
        // Only the first two pieces are handed to the ground manager as holders; the third still
        // joins them in the theme's ground list below.
        groundManager.groundHolder1 = g1.SceneObject;
        groundManager.groundHolder2 = g2.SceneObject;

        // At 110 px per unit the flag is about 1.75 units tall. The pivot, 0.04 of 192 px, is
        // about 8 px from the end of the picture, at the pole's foot rather than the canvas edge.
        // Order 3 puts it over the ground and under the ball.
        gm.holeCheckPoint = Sprite(scene, "HoleFlag", null, "flag", new Vector2(0.5f, 0.04f), 110f, 3).SceneObject;

        // The ball.
        SceneObject ballObject = scene.Create("Player");
        ballObject.Tag = "Player";
        ballObject.Layer = playerLayer;
        // Half of len puts the ball at y = 6, at the same depth as the first two ground pieces.
        ballObject.Transform.Position = new Vector3(0, gm.len / 2, 5);
        TrailRenderer trail = ballObject.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        // Starts at 0.32 units, a little narrower than the ball's 0.4, and tapers to nothing;
        // order 4 keeps it under the ball.
        trail.StartWidth = BallRadius * 1.6f;
        trail.EndWidth = 0f;
        trail.SortingOrder = 4;
        SpriteRenderer ballSprite = ballObject.AddComponent<SpriteRenderer>();
        // 64 px across 0.4 units gives 160 px per unit, so the whole picture is as wide as the
        // collider. The painted disc has a radius of 29 px, about 0.18 units, just inside it.
        ballSprite.Sprite = new Sprite("golfBall", new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64f / (2f * BallRadius));
        ballSprite.SortingOrder = 6;
        ballObject.AddComponent<CircleCollider2D>().Radius = BallRadius;
        Rigidbody2D body = ballObject.AddComponent<Rigidbody2D>();
        body.Mass = 1f;
        body.AngularDamping = 1f;
        PlayerController ball = ballObject.AddComponent<PlayerController>();
        // Shows the drag gesture while the ball's StrikeCount is zero and is marked done after the
        // first strike.
        GolfGuide.Add(ball);
        ballObject.AddComponent<BallSounds>();
        gm.playerController = ball;
        gm.checkGround = scene.Create("CheckGround");

        // Aiming: an unseen pivot on the ball with the strike target behind it (the ball flies against
        // the drag), and the drawn arrow from the press point with its body, head and tip.
        SceneObject invisible = scene.Create("InviArrow");
        SceneObject targetIn = scene.Create("TargetInArrow", invisible);
        targetIn.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        gm.inviArrow = invisible;
        gm.targetInArrow = targetIn;
        SceneObject arrow = scene.Create("DragArrow");
        // The 188 px crop at 188 px per unit is exactly one unit long and grows from its left end,
        // so its x scale equals its length in units.
        SpriteRenderer arrowBody = Sprite(scene, "Body", arrow, "arrow", new Vector2(0f, 0.5f), 188f, 7, new RectF(0, 0, 188, 64));
        // The crop starts at x = 182 and the pivot lies 0.08 × 74, about 6 px, into it. That is
        // picture column 188, where the body's crop ends, so placing the head at the body's end
        // lines the two up.
        Sprite(scene, "Head", arrow, "arrow", new Vector2(0.08f, 0.5f), 188f, 7, new RectF(182, 0, 74, 64));
        SceneObject tip = scene.Create("ArrowTip", arrowBody.SceneObject);
        // One unit along the body in its own space is its far end, and as a child the tip keeps to
        // that end however the body is stretched.
        tip.Transform.LocalPosition = new Vector3(1f, 0, 0);
        gm.dragArrow = arrow;
        gm.targetArrow = tip;
        arrow.SetActive(false);

        ShotPreview preview = scene.Create("ShotPreview").AddComponent<ShotPreview>();
        for (int i = 0; i < 12; i++)
        {
            SpriteRenderer dot = Sprite(scene, "Dot" + i, preview.SceneObject, "golfDot", new Vector2(0.5f, 0.5f), 32f / 0.16f, 5);
            // The dots and the contact mark start invisible and stay so until something gives them
            // a colour.
            dot.Color = Rgba.Transparent;
            preview.dots.Add(dot);
        }

        // 0.34 units wide against 0.16 for a dot, so the mark stands out from the path though both
        // use the same picture.
        preview.contactMark = Sprite(scene, "ContactMark", preview.SceneObject, "golfDot", new Vector2(0.5f, 0.5f), 32f / 0.34f, 5);
        preview.contactMark.Color = Rgba.Transparent;
        ball.preview = preview;

        ParticleEffect sparks = scene.Create("CupSparks").AddComponent<ParticleEffect>();
        sparks.Picture = "golfDot";
        sparks.Capacity = 60;
        // Nothing is emitted on its own; the HUD's HoleResult holds this effect and uses it for a
        // finished hole.
        sparks.EmissionRate = 0f;
        sparks.Lifetime = 0.9f;
        sparks.Size = 0.14f;
        sparks.EmitterSize = new Vector2(0.6f, 0.2f);
        sparks.VelocityYMin = 1.5f;
        sparks.VelocityYMax = 4f;
        sparks.StartColor = new Rgba(255, 214, 102, 230);
        sparks.SortingOrder = 7;
        sparks.Transform.Position = new Vector3(0, 0, 4f);
        // A fixed seed makes the sparks follow the same random sequence in every run.
        sparks.Seed(11);

        // Gives back the hill sprites and the falling effect because the manager and the theme
        // component need them too.
        BuildBackdrop(scene, camera, gm, viewWidth, out List<SpriteRenderer> hills, out ParticleEffect falling);
        gm.fallingEffect = falling;
        List<SpriteRenderer> windSprites = BuildWindArrow(scene, camera, viewWidth);

        BackgroundGenerator themes = scene.Create("BackgroundGenerator").AddComponent<BackgroundGenerator>();
        themes.backgr.AddRange(Themes);
        for (int i = 0; i < 3; i++)
        {
            // One layer of hills serves both lists, so a change made through either lands on the
            // same three sprites.
            themes.emptyBackground[i] = hills[i];
            themes.bottomBackGround[i] = hills[i];
        }

        themes.ground.AddRange([g1, g2, g3]);
        // The sky is the camera's clear colour: a gradient quad over the whole view cost a full-screen fill a frame.
        themes.skybox = camera;
        // From here on the theme component is given the things it recolours or adjusts: ball,
        // trail, flakes, wind arrow and shot preview. An object added to the scene later needs its
        // own entry to follow the theme.
        themes.player = ballSprite;
        themes.trailRender = trail;
        themes.fallingEffect = falling;
        themes.windArrow.AddRange(windSprites);
        themes.preview = preview;

        // The HUD comes first because BuildPanels stores its labels and panels in it and ties
        // buttons to its methods.
        GolfHud hud = BuildHud(scene, panels, pause, ball, sparks);
        BuildPanels(scene, hud, panels, pause, gm);
    }

    /// <summary>The golf settings of this scene: a piece one view wide, a ball 0.4 units across, wind that matters.</summary>
    public static void Configure(GameManager gm)
    {
        // Deep enough that the fan of each piece never shows its bottom, shallow enough to shade towards it.
        gm.len = 12;
        gm.levelComplicated = 10;
        gm.complicatedOfHole = 5;
        gm.minSlope = -0.6f;
        gm.maxSlope = 0.6f;
        // Twice the ball's width of 0.4 units, leaving 0.2 on either side of a centred ball.
        gm.holeWidth = 0.8f;
        gm.holeHeight = 0.9f;
        gm.startPointSize = 1f;
        gm.checkPointBelow = 0f;
        // A gust of 0.5 to 2 units/s² moves a one-and-a-half-second shot by about half a unit to two
        // units: from a nudge to more than two holes wide, so it has to be aimed against but never
        // makes a hole out of reach.
        gm.minWindForce = 0.5f;
        gm.maxWindForce = 2f;
        // The start panel's text promises 3 strokes for a hole in plain words, so change it along
        // with this number.
        gm.strokeAdd = 3;
        gm.smoothTime = 1.5f;
        // GolfHud shows this number while the game is still being prepared, before the ball has
        // its own count.
        gm.numberOfStroke = 5;
        gm.force = 200f;
        gm.checkRate = 0.2f;
        gm.isMoving = new Rgba(255, 255, 255);
        gm.isNotMoving = new Rgba(150, 150, 160, 160);
        gm.checkGroundRadius = 0.05f;
        gm.friction = 0.03f;
        gm.bounciness = 0.2f;
        gm.distanceBottoCam = 5f;
        gm.bodyXscale = 0.6f;
        gm.targetFrameRate = 30;
        gm.ratioWithWindForce = 0.6f;
        // Negative is downwards. BuildBackdrop takes its starting speeds from this value.
        gm.minFallingSpeed = -2.4f;
        gm.maxFallingSpeed = 0.6f;
    }

    /// <summary>
    /// Makes a piece whose tag equals its name, with a mesh to draw, a polygon to collide with and
    /// the generator T that shapes them. It returns the renderer because the theme list wants that,
    /// and the object is reachable through it.
    /// </summary>
    private static MeshRenderer Ground<T>(Scene scene, string name, Vector3 at, int layer, int order)
        where T : GroundPiece, new()
    {
        SceneObject o = scene.Create(name);
        o.Tag = name;
        o.Layer = layer;
        o.Transform.Position = at;
        MeshRenderer mesh = o.AddComponent<MeshRenderer>();
        mesh.SortingOrder = order;
        o.AddComponent<PolygonCollider2D>();
        o.AddComponent<T>().lip = Lip(scene, o, order);
        return mesh;
    }

    /// <summary>
    /// The lip is a child, so it moves with its piece, and shares its sorting order. It gets no
    /// collider of its own; the generator receives the renderer through its lip field.
    /// </summary>
    private static MeshRenderer Lip(Scene scene, SceneObject piece, int order)
    {
        MeshRenderer lip = scene.Create(piece.Name + "Lip", piece).AddComponent<MeshRenderer>();
        lip.SortingOrder = order;
        return lip;
    }

    /// <summary>
    /// Pivot is a share of the cropped rectangle, and ppu is the number of picture pixels in one
    /// world unit. Leave source out only for pictures whose full size PictureRect knows.
    /// </summary>
    private static SpriteRenderer Sprite(Scene scene, string name, SceneObject? parent, string picture, Vector2 pivot, float ppu, int order, RectF? source = null)
    {
        SceneObject o = scene.Create(name, parent);
        SpriteRenderer s = o.AddComponent<SpriteRenderer>();
        s.Sprite = new Sprite(picture, source ?? PictureRect(picture), pivot, ppu);
        s.SortingOrder = order;
        return s;
    }

    /// <summary>
    /// The fallback fits "golfDot". A picture of another size, such as "arrow", must pass its own
    /// source or only a 32 px square of it would show.
    /// </summary>
    private static RectF PictureRect(string picture) => picture switch
    {
        "flag" => new RectF(0, 0, 96, 192),
        "golfHills" => new RectF(0, 0, 1024, 256),
        _ => new RectF(0, 0, 32, 32),
    };

    private static void BuildBackdrop(Scene scene, Camera camera, GameManager gm, float viewWidth, out List<SpriteRenderer> hills, out ParticleEffect falling)
    {
        SceneObject backdrop = scene.Create("Backdrop");
        // 6.2 units with the present view, tied to the view's size so that it scales along.
        backdrop.AddComponent<FollowCameraHeight>().below = OrthographicSize * 0.62f;
        BackGroundScrollerController scroller = backdrop.AddComponent<BackGroundScrollerController>();
        hills = new List<SpriteRenderer>();
        for (int i = 0; i < 3; i++)
        {
            // One tile is the scroller's spacing wide; the picture's two ends meet.
            SpriteRenderer tile = Sprite(scene, "Hills" + i, backdrop, "golfHills", new Vector2(0.5f, 0f), 1024f / BackGroundScrollerController.Range, -10);
            // The tiles stand at minus one spacing, zero and plus one, edge to edge, so the middle
            // one always has a neighbour on both sides at the start.
            tile.Transform.LocalPosition = new Vector3((i - 1) * BackGroundScrollerController.Range, 0, 40);
            // Flattens the hills to three tenths of their height while leaving the width alone,
            // which must stay one spacing for the tiles to meet.
            tile.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
            hills.Add(tile);
            scroller.backGround.Add(tile.SceneObject);
        }

        SceneObject fx = scene.Create("FallingEffect", camera.SceneObject);
        // As a child of the camera the emitter stays half a unit above the top of the view, so
        // flakes appear out of sight.
        fx.Transform.LocalPosition = new Vector3(0, OrthographicSize + 0.5f, 30);
        falling = fx.AddComponent<ParticleEffect>();
        falling.Picture = "golfFlake";
        // At 5 flakes a second living 14 seconds about 70 are in the air, which fits. Raise this
        // when raising either of those.
        falling.Capacity = 90;
        falling.EmissionRate = 5f;
        falling.Lifetime = 14f;
        falling.Size = 0.16f;
        // Wider than the view, 20.25 units for a view of 11.25, so flakes also start beyond both
        // side edges.
        falling.EmitterSize = new Vector2(viewWidth * 1.8f, 0.5f);
        falling.VelocityYMin = gm.minFallingSpeed;
        // Half of -2.4 is -1.2, the slower fall. Because both are negative this is the larger
        // number, so the minimum stays below the maximum.
        falling.VelocityYMax = gm.minFallingSpeed * 0.5f;
        falling.SortingOrder = -5;
        falling.Seed(7);
        // Runs the effect 12 seconds ahead, about 60 flakes, so the sky is already filled when the
        // scene opens.
        falling.PrewarmSeconds = 12f;
        // Snow that moves every other frame at 30 frames a second leaves the frames between to partial redraws.
        falling.StepSeconds = 1f / 15f;
    }

    /// <summary>The wind indicator; gives back its two sprites for the theme to tint.</summary>
    private static List<SpriteRenderer> BuildWindArrow(Scene scene, Camera camera, float viewWidth)
    {
        SceneObject o = scene.Create("WindArrow", camera.SceneObject);
        // Measured from the camera's centre, so it stays near the top right corner: for a view
        // 11.25 wide this is x = 4.03, y = 5.9.
        o.Transform.LocalPosition = new Vector3((viewWidth * 0.5f) - 1.6f, OrthographicSize - 4.1f, 12);
        WindArrow wind = o.AddComponent<WindArrow>();
        SpriteRenderer head = Sprite(scene, "WindHead", o, "arrow", new Vector2(0f, 0.5f), 160f, 8, new RectF(182, 0, 74, 64));
        // The pivot is at the right end, where the head begins, so stretching the body lengthens
        // it away from the head.
        SpriteRenderer body = Sprite(scene, "WindBody", o, "arrow", new Vector2(1f, 0.5f), 188f, 8, new RectF(0, 0, 188, 64));
        wind.head = head.SceneObject;
        wind.body = body.SceneObject;
        // Pushes the body 0.05 units into the head so no gap shows where the two sprites meet.
        wind.body.Transform.LocalPosition = new Vector3(0.05f, 0, 0);
        return [body, head];
    }

    /// <summary>
    /// Lays out the top bar, the hole's result and the help line, and stores in GolfHud the labels
    /// it updates. The starting texts last only until GolfHud.Start, whose first Refresh writes
    /// every value because its remembered ones begin at -1 and NaN.
    /// </summary>
    private static GolfHud BuildHud(Scene scene, ShowPanels panels, Pause pause, PlayerController ball, ParticleEffect sparks)
    {
        SceneObject hudObject = scene.Create("HUD");
        GolfHud hud = hudObject.AddComponent<GolfHud>();
        hud.panels = panels;
        // GolfHud calls DoPause and UnPause on this component although Build disabled it;
        // disabling only stops it from answering the back key by itself.
        hud.pause = pause;
        hud.ball = ball;
        UiKit.Panel(scene, "TopBar", hudObject, new RectF(0, 0, UiKit.Width, 118), "white", 0, UiKit.Bar);
        hud.pauseButton = UiKit.IconButton(scene, "PauseButton", hudObject, new RectF(18, 22, 72, 72), "iconPause", pause.DoPause);
        // Keeps the button out of keyboard focus, as the arrow keys and Space belong to the shot.
        hud.pauseButton.Focusable = false;
        // The four columns touch without overlapping: 100 to 210, 310, 400 and 530. Widening one
        // means moving those to its right.
        UiKit.Label(scene, "StrokesCaption", hudObject, new RectF(100, 16, 110, 24), "STROKES", 18, UiKit.SoftText);
        hud.strokesText = UiKit.Label(scene, "StrokesValue", hudObject, new RectF(100, 40, 110, 48), "5", 40, UiKit.Gold, bold: true);
        UiKit.Label(scene, "HolesCaption", hudObject, new RectF(210, 16, 100, 24), "HOLES", 18, UiKit.SoftText);
        hud.holesText = UiKit.Label(scene, "HolesValue", hudObject, new RectF(210, 40, 100, 48), "0", 40, UiKit.Text, bold: true);
        UiKit.Label(scene, "BestCaption", hudObject, new RectF(310, 16, 90, 24), "BEST", 18, UiKit.SoftText);
        hud.bestText = UiKit.Label(scene, "BestValue", hudObject, new RectF(310, 40, 90, 48), "0", 40, UiKit.Text, bold: true);
        UiKit.Label(scene, "WindCaption", hudObject, new RectF(400, 16, 130, 24), "WIND", 18, UiKit.SoftText);
        hud.windText = UiKit.Label(scene, "WindValue", hudObject, new RectF(400, 44, 130, 40), "calm", 30, UiKit.Text, bold: true);
        // A dark strip under the foot text keeps it legible over any theme's ground or sky.
        UiPanel strip = UiKit.Panel(scene, "AimHelpStrip", hudObject, new RectF(0, 914, UiKit.Width, 38), "white", 0, FootStrip);
        strip.Layer = 1;
        HoleResult result = hudObject.AddComponent<HoleResult>();
        result.ball = ball;
        result.holeLine = UiKit.Label(scene, "HoleLine", hudObject, new RectF(0, 90, UiKit.Width, 24), "", 17, UiKit.SoftText);
        result.cheerCue = new SoundClip("niceWork");
        result.sparks = sparks;
        // Inset 110 on both sides, hence the width less 220, which centres it.
        SceneObject wordPanel = UiKit.Panel(scene, "HoleWord", hudObject, new RectF(110, 250, UiKit.Width - 220, 96), "panel", 48, UiKit.Dim).SceneObject;
        result.wordPanel = wordPanel;
        // A child of the panel, with coordinates relative to it, so the word appears and
        // disappears along with its background.
        result.word = UiKit.Label(scene, "HoleWordText", wordPanel, new RectF(0, 14, UiKit.Width - 220, 68), "", 52, UiKit.Gold, bold: true);
        UiLabel help = UiKit.Label(scene, "AimHelp", hudObject, new RectF(0, 918, UiKit.Width, 30), "Drag back and let go to strike  ·  arrows aim, Space strikes", 19, FootText);
        // The same layer as the strip behind it; change the two together so the text keeps its
        // background.
        help.Layer = 1;
        return hud;
    }

    /// <summary>
    /// Fills the HUD's panel fields and connects the buttons. Rectangles inside a dialog are
    /// relative to that dialog.
    /// </summary>
    private static void BuildPanels(Scene scene, GolfHud hud, ShowPanels panels, Pause pause, GameManager gm)
    {
        SceneObject tint = UiKit.Tint(scene, null);
        panels.optionsTint = tint;
        // A second tint, separate from the one ShowPanels uses for options, so GolfHud can switch
        // its own for the start and game-over panels without touching the other.
        hud.tint = UiKit.Tint(scene, null, "PanelTint");

        hud.startPanel = UiKit.Dialog(scene, "StartPanel", null, "Golf", 550, out _);
        UiLabel how = UiKit.Label(scene, "Text", hud.startPanel, new RectF(30, 96, UiKit.Width - 140, 120),
            "Pull back from anywhere and let go. Sink the ball to win 3 strokes; the game ends when none are left.", 24, UiKit.SoftText);
        how.Wrap = true;
        // Left empty here; GolfHud.Start writes the best results into it, or a short invitation
        // when there are none.
        hud.startBestText = UiKit.Label(scene, "StartBest", hud.startPanel, new RectF(0, 222, UiKit.Width - 80, 40), "", 26, UiKit.Gold, bold: true);
        UiKit.Button(scene, "PlayButton", hud.startPanel, new RectF(100, 270, 260, 80), "Play", hud.Play, icon: "iconPlay");
        // Both play buttons lead to GolfHud.Begin, which sets the static hard flag and reads the
        // matching best before starting the game.
        UiKit.Button(scene, "HardButton", hud.startPanel, new RectF(100, 360, 260, 66), "Hard", hud.PlayHard, UiKit.Warm, "iconPlay", 26);
        UiKit.Label(scene, "HardText", hud.startPanel, new RectF(0, 428, UiKit.Width - 80, 26), "3 strokes, 2 more a hole", 19, UiKit.SoftText);
        // The lowest button ends at 462 + 62 = 524, inside the dialog's height of 550. Adding a
        // row means raising that height.
        UiKit.Button(scene, "StartMenuButton", hud.startPanel, new RectF(100, 462, 260, 62), "Menu", panels.MoveToMainMenu, UiKit.Secondary, "iconBack", 26);

        hud.gameOverPanel = UiKit.Dialog(scene, "GameOverPanel", null, "Game over", 530, out _);
        UiKit.Label(scene, "HolesCaption", hud.gameOverPanel, new RectF(40, 120, 200, 36), "Holes", 28, UiKit.SoftText, TextAlign.Left);
        // The three zeros are filled in by GolfHud when the game's state turns to GameOver.
        hud.finalHolesText = UiKit.Label(scene, "HolesValue", hud.gameOverPanel, new RectF(220, 114, 200, 44), "0", 38, UiKit.Text, TextAlign.Right, bold: true);
        UiKit.Label(scene, "StrokesCaption", hud.gameOverPanel, new RectF(40, 176, 200, 36), "Strokes", 28, UiKit.SoftText, TextAlign.Left);
        hud.finalStrokesText = UiKit.Label(scene, "StrokesPlayed", hud.gameOverPanel, new RectF(220, 170, 200, 44), "0", 38, UiKit.Text, TextAlign.Right, bold: true);
        UiKit.Label(scene, "BestCaption", hud.gameOverPanel, new RectF(40, 232, 200, 36), "Best", 28, UiKit.SoftText, TextAlign.Left);
        hud.finalBestText = UiKit.Label(scene, "BestValue", hud.gameOverPanel, new RectF(220, 226, 200, 44), "0", 38, UiKit.Gold, TextAlign.Right, bold: true);
        UiKit.Button(scene, "PlayAgain", hud.gameOverPanel, new RectF(100, 310, 260, 84), "Play again", hud.PlayAgain, icon: "iconRestart");
        UiKit.Button(scene, "GameOverMenu", hud.gameOverPanel, new RectF(100, 410, 260, 84), "Menu", panels.MoveToMainMenu, UiKit.Secondary, "iconBack");

        // The restart action leaves the pause first and then restarts, passing 0 where the
        // game-over panel's "Play again" passes 0.3.
        UiKit.PausePanel(scene, panels, pause, 520, 410, ("PauseRestart", "Restart", () =>
        {
            pause.UnPause();
            gm.RestartGame(0f);
        }, "iconRestart"));
    }
}
