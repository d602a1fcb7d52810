/*
 * Checks that a shot preview stops at the first surface its path meets, using polygon colliders in
 * a headless scene. The same shot is shown over flat ground and at ground with a wall in it, so
 * that the contact point, the mark and the lit dots can be told apart. Show sets the contact and
 * colours the sprites, and Hide must undo both.
 */
using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Golf;

public sealed class ShotPreviewTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_preview_ends_where_the_path_first_meets_a_wall_and_marks_that_point(bool wall)
    {
        var host = new HeadlessHost();
        Scene scene = host.Engine.CurrentScene;
        PhysicsWorld2D world = scene.Create("Physics").AddComponent<PhysicsWorld2D>();
        SceneObject ground = scene.Create("Ground");
        // Show is given the mask of the Ground layer, so the polygon has to sit on that layer for
        // the path to meet it.
        ground.Layer = Layers.NameToLayer("Ground");
        // Flat ground at y 0, and a wall from x 2 to 2.5 rising 3 units.
        ground.AddComponent<PolygonCollider2D>().Points = wall
            ? [new(-5, 0), new(2, 0), new(2, 3), new(2.5f, 3), new(2.5f, 0), new(20, 0), new(20, -5), new(-5, -5)]
            : [new(-5, 0), new(20, 0), new(20, -5), new(-5, -5)];
        ShotPreview preview = scene.Create("Preview").AddComponent<ShotPreview>();
        for (int i = 0; i < 12; i++)
        {
            SceneObject d = scene.Create("Dot" + i, preview.SceneObject);
            preview.dots.Add(d.AddComponent<SpriteRenderer>());
        }

        preview.contactMark = scene.Create("Mark", preview.SceneObject).AddComponent<SpriteRenderer>();
        host.Step();

        // From a ball at rest on the ground, 5 u/s to the right and 4 up.
        preview.Show(new Vector2(0, 0.2f), new Vector2(5f, 4f), new Vector2(0, -9.81f), Rgba.White, world, Layers.Mask("Ground"), 0.19f);

        Assert.NotNull(preview.Contact);
        Vector2 contact = preview.Contact!.Value;
        Assert.NotEqual(0, preview.contactMark.Color.A);
        Assert.Equal(new Vector3(contact, 3.9f), preview.contactMark.Transform.Position);
        var shown = preview.dots.Where(d => d.Color.A > 0).ToList();
        Assert.Equal(preview.ShownDots, shown.Count);
        if (wall)
        {
            // The ball's edge meets the wall's face at x 2.
            Assert.InRange(contact.X, 1.79f, 1.86f);
            // The centre stops near x 2 − 0.19 = 1.81, after 1.81 / 5 = 0.36 s. Its height is then
            // about 0.2 + 4 × 0.36 − 4.905 × 0.36² = 1.0, well clear of the ground.
            Assert.True(contact.Y > 0.5f, $"met the wall at {contact}");
            Assert.All(shown, d => Assert.True(d.Transform.Position.X < 1.86f, $"a dot beyond the wall at {d.Transform.Position}"));
            Assert.InRange(shown.Count, 1, 6);
        }
        else
        {
            // Back on the ground after the whole arc, 4.08 units on.
            Assert.InRange(contact.X, 3.9f, 4.2f);
            Assert.InRange(contact.Y, 0f, 0.25f);
            Assert.Contains(shown, d => d.Transform.Position.X > 3f);
        }

        preview.Hide();
        Assert.Null(preview.Contact);
        Assert.Equal(0, preview.contactMark.Color.A);
        // Hidden means alpha 0 here: the dots stay in the list, ready to be shown again.
        Assert.All(preview.dots, d => Assert.Equal(0, d.Color.A));
    }
}
