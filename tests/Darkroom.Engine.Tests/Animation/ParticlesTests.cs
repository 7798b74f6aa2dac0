/*
 * Runs the Particles component in a headless host with a fixed frame time and checks emission,
 * motion, fading, death and restart. Each test creates the host first, then gets a configured
 * effect from Burst, changes the settings it cares about, calls Play and steps frames before
 * reading Live. Play itself emits a burst, while ageing and timed emission happen as frames run.
 * The expected numbers follow from the frame time and from the count and lifetime set in Burst.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Animation;

public class ParticlesTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to exactly the one-second
    /// lifetime, without rounding drift.
    /// </summary>
    private const float Frame = 0.125f;

    private static Particles Burst(int seed = 7)
    {
        // The defaults shared by the tests: twelve particles that live one second, with speed and
        // size drawn from ranges. Duration is not set here, and Play then emits the whole count at
        // once.
        var particles = new SceneObject("Burst").AddComponent<Particles>();
        particles.Seed = seed;
        particles.Count = 12;
        particles.Lifetime = 1f;
        particles.StartSpeed = new FloatRange(1f, 3f);
        particles.StartSize = new FloatRange(0.1f, 0.2f);
        particles.StartColor = new Color(1f, 0.8f, 0.2f, 1f);
        return particles;
    }

    [Fact]
    public void A_burst_emits_its_count_at_once_at_the_given_point_within_the_set_ranges()
    {
        using var host = HeadlessHost.Create(Frame);
        var particles = Burst();
        particles.Direction = Vector3.UnitY;
        particles.SpreadAngle = 30f;
        var at = new Vector3(2f, 0.1f, -1f);
        particles.Play(at);

        Assert.True(particles.IsPlaying);
        Assert.Equal(12, particles.AliveCount);
        foreach (var p in particles.Live)
        {
            Assert.Equal(at, p.Position);
            Assert.Equal(0f, p.Age);
            // The small margin allows for rounding when a unit direction is scaled by the drawn
            // speed.
            Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 3f + 1e-4f);
            Assert.InRange(p.Size, 0.1f, 0.2f);
            // The angle between the flight direction and Direction. SpreadAngle is thus the
            // largest tilt from the axis, not the full width of the cone, which would allow 15
            // degrees here.
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 30.01f);
        }
        // The range checks above would also pass if the particles were all alike, so this makes
        // sure that the draws differ.
        Assert.True(particles.Live.Select(p => p.Velocity).Distinct().Count() > 1);
    }

    [Fact]
    public void Particles_move_fall_fade_and_die_at_the_end_of_their_lifetime()
    {
        using var host = HeadlessHost.Create(Frame);
        var particles = Burst();
        particles.Gravity = new Vector3(0f, -8f, 0f);
        particles.Play(Vector3.Zero);
        // The launch values are kept for comparison, since each particle draws its own speed and
        // direction.
        var start = particles.Live[0];
        host.RunFrames(4); // half of the lifetime

        var p = particles.Live[0];
        Assert.Equal(0.5f, p.Age, 5);
        // semi-implicit steps: four steps of 1/8 s give a velocity change of −4 and a fall a little below −1
        Assert.Equal(start.Velocity.Y - 4f, p.Velocity.Y, 4);
        // Velocity is updated before position, so gravity adds 0.125 · (-1 - 2 - 3 - 4) = -1.25 to
        // the height after four steps, where the exact integral would give -1.
        Assert.True(p.Position.Y < start.Velocity.Y * 0.5f - 1f + 1e-4f);
        Assert.Equal(0.5f, p.Color.A, 4); // the default end colour is the start colour, transparent
        Assert.Equal(0.8f, p.Color.G, 4);

        // Eight frames in all bring the age to 1, which equals the lifetime; a particle is gone on
        // reaching it, not one frame later.
        host.RunFrames(4);
        Assert.Equal(0, particles.AliveCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void The_same_seed_repeats_a_burst_and_another_seed_does_not()
    {
        using var host = HeadlessHost.Create(Frame);
        // Two effects with equal seeds run side by side, so the draws must come from the effect's
        // own seed and not from a generator shared between effects.
        var a = Burst(seed: 3);
        var b = Burst(seed: 3);
        var c = Burst(seed: 4);
        a.Play(Vector3.Zero);
        b.Play(Vector3.Zero);
        c.Play(Vector3.Zero);
        Assert.Equal(a.Live.Select(p => p.Velocity), b.Live.Select(p => p.Velocity));
        Assert.NotEqual(a.Live.Select(p => p.Velocity), c.Live.Select(p => p.Velocity));
    }

    [Fact]
    public void Size_and_fade_follow_their_curves()
    {
        using var host = HeadlessHost.Create(Frame);
        var particles = Burst();
        // A single number stands for a range without spread, which makes the size after two frames
        // predictable.
        particles.StartSize = 0.4f;
        particles.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        particles.EndColor = Color.Blue;
        particles.FadeCurve = Curve.Constant(0f, 1f, 1f);
        particles.Play(Vector3.Zero);
        host.RunFrames(2);
        var p = particles.Live[0];
        // Two frames give an age of 0.25, where the size curve is at 0.75, so 0.4 · 0.75 = 0.3.
        // The curve scales the start size and does not replace it.
        Assert.Equal(0.3f, p.Size, 4);
        // The fade curve is constantly 1, so the colour is fully the end colour from the start,
        // whatever the age.
        Assert.Equal(Color.Blue, p.Color);
    }

    [Fact]
    public void A_timed_emission_spreads_its_particles_and_stop_ends_it_while_clear_removes_them()
    {
        using var host = HeadlessHost.Create(Frame);
        var particles = Burst();
        particles.Count = 8;
        particles.Duration = 1f;
        // Longer than the whole run, so that no particle dies and the count changes through
        // emission alone.
        particles.Lifetime = 5f;
        particles.Play();
        Assert.Equal(0, particles.AliveCount);
        host.RunFrames(4);
        // Eight particles over one second is one per frame, hence four after half a second. Stop
        // then freezes the count at four, but the effect still counts as playing while particles
        // live.
        Assert.Equal(4, particles.AliveCount);
        particles.Stop();
        host.RunFrames(4);
        Assert.Equal(4, particles.AliveCount);
        Assert.False(particles.IsEmitting);
        Assert.True(particles.IsPlaying);
        particles.Clear();
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void A_burst_played_in_an_earlier_update_is_not_moved_in_that_frame_while_older_particles_are()
    {
        using var host = HeadlessHost.Create(Frame);
        // Created before the effect so that its Update comes first; Play then runs inside a frame
        // whose particle update is still to come.
        var driver = new SceneObject("Driver").AddComponent<Driver>(); // updates before the effect
        var particles = Burst();
        host.RunFrames(1);
        driver.Act = () => particles.Play(Vector3.Zero);
        host.RunFrames(1);
        Assert.All(particles.Live, p => Assert.Equal(Vector3.Zero, p.Position));
        Assert.All(particles.Live, p => Assert.Equal(0f, p.Age));
        host.RunFrames(2);

        driver.Act = () => particles.Play(Vector3.One);
        host.RunFrames(1);
        Assert.Equal(24, particles.AliveCount);
        // The older burst aged two frames and then this one, 3 · 0.125 = 0.375, while the new one
        // stays at 0. Live lists the older burst first, which Take and Skip depend on.
        Assert.All(particles.Live.Take(12), p => Assert.Equal(0.375f, p.Age, 5));
        Assert.All(particles.Live.Skip(12), p => Assert.Equal(0f, p.Age));
        // Six more frames take the first burst to 1.125, past its lifetime, and the second to
        // 0.75.
        host.RunFrames(6); // the first burst dies, the second lives on in its place
        Assert.Equal(12, particles.AliveCount);
        Assert.All(particles.Live, p => Assert.Equal(0.75f, p.Age, 5));
    }

    [Fact]
    public void Deactivating_clears_the_effect_and_play_on_enable_starts_it_again()
    {
        using var host = HeadlessHost.Create(Frame);
        var particles = Burst();
        particles.PlayOnEnable = true;
        particles.Play();
        particles.SceneObject.SetActive(false);
        Assert.False(particles.IsPlaying);
        particles.SceneObject.SetActive(true);
        // Enabling emits a fresh burst without a call to Play. The count is 12 and not 24 because
        // deactivating had removed the first one.
        Assert.Equal(12, particles.AliveCount);
    }

    [Fact]
    public void The_cap_drops_particles_beyond_it()
    {
        using var host = HeadlessHost.Create(Frame);
        var particles = Burst();
        particles.MaxParticles = 20;
        particles.Play();
        particles.Play();
        // A second Play adds to the living particles instead of restarting. Two bursts ask for 24,
        // so four are dropped without an error.
        Assert.Equal(20, particles.AliveCount);
    }

    private sealed class Driver : Component
    {
        public Action? Act { get; set; }

        protected override void Update()
        {
            Act?.Invoke();
            // Cleared after the call, so an action runs in one frame and is not repeated in the
            // next.
            Act = null;
        }
    }
}
