/*
 * Checks trails and particles by running a headless host for known times and comparing point and
 * particle counts, positions and ages with what rate and lifetime predict. The tests also compare
 * ChangeStamp before and after a stretch of frames: it must differ when the picture changed and
 * stay equal when nothing on screen moved.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class EffectTests
{
    [Fact]
    public void A_trail_keeps_the_places_of_its_last_seconds_and_time_zero_clears_it()
    {
        var host = new HeadlessHost();
        SceneObject o = host.Engine.CurrentScene.Create("Mover");
        TrailRenderer trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        for (int i = 0; i < 60; i++)
        {
            o.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            host.Step();
        }

        // The ranges fit a step of about 1/60 s: 0.5 s holds some 30 points, and with the object
        // now at 5.9 the oldest lies near 5.9 - 3.0 = 2.9.
        Assert.InRange(trail.PointCount, 29, 32);
        Assert.True(trail.Point(0).X > 2.5f);
        // Age is a share of the trail's Time and not seconds, as 0.9 would exceed the 0.5 s a
        // point lives. Point 0 is the oldest.
        Assert.True(trail.Age(0) > 0.9f && trail.Age(trail.PointCount - 1) < 0.1f);
        long stamp = trail.ChangeStamp;
        trail.Time = 0f;
        Assert.Equal(0, trail.PointCount);
        Assert.NotEqual(stamp, trail.ChangeStamp);
        host.Step();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_trail_reports_no_change_once_its_object_rests_nor_while_the_clock_is_frozen()
    {
        var host = new HeadlessHost();
        SceneObject o = host.Engine.CurrentScene.Create("Ball");
        TrailRenderer trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        for (int i = 0; i < 20; i++)
        {
            o.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            host.Step();
        }

        Assert.True(trail.Shows);

        // At rest the ribbon shrinks into the ball over its 0.6 s, then nothing on screen changes.
        host.RunFor(0.7f);
        Assert.False(trail.Shows);
        long stamp = trail.ChangeStamp;
        host.RunFor(2f);
        Assert.Equal(stamp, trail.ChangeStamp);

        // Struck again and paused mid-flight: the ribbon is seen, and holds still while paused.
        for (int i = 0; i < 10; i++)
        {
            o.Transform.Position = new Vector3(2f, i * 0.1f, 0);
            host.Step();
        }

        Assert.True(trail.Shows);
        host.Engine.Clock.TimeScale = 0f;
        host.Step();
        // Read one frame after the freeze, so that a change left over from the last move is not
        // counted against the paused frames.
        stamp = trail.ChangeStamp;
        host.Step(30);
        Assert.Equal(stamp, trail.ChangeStamp);
        host.Engine.Clock.TimeScale = 1f;
        host.Step();
        Assert.NotEqual(stamp, trail.ChangeStamp);
    }

    [Fact]
    public void Particles_are_born_at_their_rate_drift_and_die_after_their_lifetime()
    {
        var host = new HeadlessHost();
        ParticleEffect fx = host.Engine.CurrentScene.Create("Fx").AddComponent<ParticleEffect>();
        fx.EmissionRate = 30f;
        fx.Lifetime = 1f;
        fx.VelocityX = 2f;
        fx.VelocityYMin = fx.VelocityYMax = -1f;
        fx.EmitterSize = Vector2.Zero;
        long stamp = fx.ChangeStamp;
        host.RunFor(0.5f);
        // 30 per second for 0.5 s gives about 15; later the count levels off at rate times
        // lifetime, 30 x 1 = 30.
        Assert.InRange(fx.Count, 14, 16);
        Assert.NotEqual(stamp, fx.ChangeStamp);
        host.RunFor(2f);
        Assert.InRange(fx.Count, 29, 31);
        // All particles start at one point and drift right at the same speed, so the one with the
        // largest X is the oldest. Just short of 1 s old, it is near (2, -1).
        int oldest = 0;
        for (int i = 1; i < fx.Count; i++)
        {
            oldest = fx.Position(i).X > fx.Position(oldest).X ? i : oldest;
        }

        Assert.InRange(fx.Position(oldest).X, 1.8f, 2.01f);
        Assert.InRange(fx.Position(oldest).Y, -1.01f, -0.9f);

        // Once the last particle has gone, the picture stops changing.
        fx.EmissionRate = 0f;
        // Longer than the 1 s lifetime, so even a particle born just before the rate went to zero
        // is gone.
        host.RunFor(1.2f);
        Assert.Equal(0, fx.Count);
        stamp = fx.ChangeStamp;
        host.Step(5);
        Assert.Equal(stamp, fx.ChangeStamp);
        Assert.True(fx.TracksChanges);
    }
}
