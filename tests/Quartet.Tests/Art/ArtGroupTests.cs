/*
 * Loads the app's scenes without a window and checks that each picture they name is either shared
 * or in a picture group that the scene asks for. The theory runs a scene for a while, gathers the
 * names through PicturesOf and looks up each one's group in ArtBook, where an empty group means
 * shared. The second test pins the groups of chosen pictures in the book itself, so that a picture
 * wrongly marked as shared does not slip through the first. Static game state is reset after each
 * scene, since it would carry over to later tests.
 */
using Quartet.Art;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Scenes;

namespace Quartet.Tests.Art;

/// <summary>
/// A game's own pictures are held only while its scenes show: every picture a scene puts up must
/// be shared or of a group the scene asks for, or it would wait for its page to be brought back.
/// </summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class ArtGroupTests
{
    /// <summary>
    /// Only its list of names and groups is read here; nothing is painted.
    /// </summary>
    private static readonly ArtBook Book = new();

    [Theory]
    [InlineData(QuartetScenes.MainMenu, "")]
    [InlineData("Game1", ArtGroups.Pipes)]
    [InlineData("Game1InPlay", ArtGroups.Pipes)]
    [InlineData("Game2", ArtGroups.Hex)]
    [InlineData("Game2InPlay", ArtGroups.Hex)]
    [InlineData("Game3", ArtGroups.Bubbles)]
    [InlineData("Game3InPlay", ArtGroups.Bubbles)]
    [InlineData("Game4", ArtGroups.Golf)]
    [InlineData("Game4InFlight", ArtGroups.Golf)]
    [InlineData("Achievements", "")]
    [InlineData("Leaderboards", "")]
    [InlineData("Extras", "")]
    [InlineData("Online", "")]
    public void Every_picture_a_scene_shows_is_shared_or_of_the_group_it_asks_for(string scene, string group)
    {
        var host = new HeadlessHost(resources: new EmbeddedResources(typeof(ArtBook).Assembly));
        QuartetScenes.Register(host.Engine);
        host.Load(scene);
        // Lets the scene run 120 steps first, so pictures put up after loading are seen too.
        host.Step(120);
        // An empty group in the test data stands for a scene that asks for none; otherwise the
        // scene must ask for exactly that one.
        Assert.Equal(group.Length == 0 ? [] : [group], host.Scene.PictureGroups);

        var wrong = new List<string>();
        foreach (string picture in PicturesOf(host.Scene))
        {
            PictureInfo? info = Book.Pictures.FirstOrDefault(p => p.Name == picture);
            // Names the book does not know are passed over, and so are shared pictures. The rest,
            // such as a Pipes picture in a scene that asks only for Golf, are gathered so that one
            // failure names them all.
            if (info is not null && info.Group.Length > 0 && !host.Scene.PictureGroups.Contains(info.Group))
            {
                wrong.Add($"{picture} ({info.Group})");
            }
        }

        // Left for an empty scene, so the games' class-level state does not outlive the test.
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Engine.LoadSceneNow("Empty");
        // Static fields are not cleared by changing the scene, so they are put back by hand.
        Quartet.Golf.GameManager.isRestart = false;
        Quartet.Golf.GameManager.hardMode = false;

        // Asserted after the cleanup, so a wrong picture does not leave the game's state behind
        // for the next test.
        Assert.True(wrong.Count == 0, $"{scene} shows pictures of groups it does not ask for: {string.Join(", ", wrong)}");
    }

    [Fact]
    public void The_games_pictures_are_in_their_groups_and_what_other_screens_show_is_shared()
    {
        var expected = new (string Picture, string Group)[]
        {
            ("pipe1", ArtGroups.Pipes), ("backdropPipes", ArtGroups.Pipes), ("hintRing0", ArtGroups.Pipes),
            ("hex1", ArtGroups.Hex), ("hexKind0", ArtGroups.Hex), ("backdropHex", ArtGroups.Hex),
            ("bubble1", ArtGroups.Bubbles), ("backdropBubbles", ArtGroups.Bubbles),
            ("golfHills", ArtGroups.Golf), ("backdropGolf", ArtGroups.Golf),
            ("iconRuby", ""), ("iconDiamond", ""), ("backdropMenu", ""), ("menuHex", ""), ("starGold", ""), ("panel", ""),
        };
        foreach ((string picture, string group) in expected)
        {
            // Single throws if the name is missing or listed twice, so a renamed picture fails
            // here too.
            Assert.Equal(group, Book.Pictures.Single(p => p.Name == picture).Group);
        }
    }

    /// <summary>The pictures named by the scene's objects, hidden ones (panels not yet open) too.</summary>
    private static IEnumerable<string> PicturesOf(Scene scene)
    {
        foreach (SceneObject o in scene.Objects)
        {
            foreach (Component c in o.Components)
            {
                // Each kind of component keeps its picture under a different property. A new kind
                // that shows pictures needs an arm here, or its pictures go unchecked.
                string? picture = c switch
                {
                    SpriteRenderer s => s.Sprite?.Picture,
                    UiButton b => b.Icon,
                    DecalRenderer d => d.Picture,
                    ParticleEffect p => p.Picture,
                    Camera cam => cam.BackgroundPicture,
                    _ => null,
                };
                if (picture is not null)
                {
                    yield return picture;
                }

                // Panels have no arm in the switch, so their background is taken here; a panel
                // without a picture gives nothing.
                if (c is UiPanel { Picture: { } panel })
                {
                    yield return panel;
                }
            }
        }
    }
}
