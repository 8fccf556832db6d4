/*
 * Plays particle systems in a headless runtime and checks how many particles live, for how long,
 * and what they allocate. The System helper builds each one on an inactive object, so that its
 * settings are in place before activation; the tests then move time either with runtime frames or
 * by calling Simulate directly. SetUp supplies three typical effects to the tests on allocation
 * and on reusing a destroyed system's particle list. Allocation is measured only after a first
 * frame, because Start reserves the room there.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Returns an active system that has not yet run a frame. The lifetime of 1 s and the rate of 0
    /// are set before setUp runs, so a test that adds no rate or burst emits nothing.
    /// </summary>
    private static ParticleSystem System(TestRuntime t, Action<ParticleSystem>? setUp = null)
    {
        var obj = t.Create("Effect");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.StartLifetime = 1f;
        system.RateOverTime = 0f;
        setUp?.Invoke(system);
        obj.SetActive(true);
        return system;
    }

    /// <summary>Systems as effects set them up: a one-shot burst, a looping rate, looping bursts.</summary>
    public static TheoryData<string> Effects => new() { "one-shot", "rate", "bursts" };

    /// <summary>
    /// Applies one named effect. The names differ in how many particles overlap: "rate" lets out 22
    /// a second for up to 2 s each, so about 44 fly at once, while "bursts" adds 5 every half
    /// second.
    /// </summary>
    private static void SetUp(ParticleSystem p, string effect)
    {
        switch (effect)
        {
            case "one-shot": p.Looping = false; p.Duration = 1f; p.StartLifetime = new FloatRange(0.6f, 1f); p.Bursts.Add(new ParticleBurst(0f, 90)); break;
            case "rate": p.Duration = 1f; p.RateOverTime = 22f; p.StartLifetime = new FloatRange(1.2f, 2f); break;
            default: p.Duration = 0.5f; p.StartLifetime = 1.2f; p.Bursts.Add(new ParticleBurst(0f, 3)); p.Bursts.Add(new ParticleBurst(0.25f, 2)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Once_set_up_a_system_plays_replays_and_lets_its_particles_die_without_allocating(string effect)
    {
        using var t = new TestRuntime();
        var s = System(t, p => SetUp(p, effect));
        // The first frame runs Start, which makes the room.
        t.Frame();
        int peak = 0;
        // The counter is per thread and Simulate is called directly, so the figure covers the
        // system's own work and not a whole runtime frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Played again half-way through its first cycle, while the first particles still fly.
            if (i == 20) s.Play();
            s.Simulate(1f / 60f);
            peak = Math.Max(peak, s.ParticleCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The lower bound proves that something was emitted at all; the upper one holds
        // ExpectedPeak to its promise even with the replay's particles on top of the first ones.
        Assert.InRange(peak, 1, s.ExpectedPeak());
    }

    [Fact]
    public void Particles_live_exactly_their_lifetime()
    {
        using var t = new TestRuntime();
        var s = System(t, p => { p.Looping = false; p.Duration = 0.2f; p.Bursts.Add(new ParticleBurst(0f, 5)); p.StartLifetime = 0.5f; });
        t.Frame();
        Assert.Equal(5, s.ParticleCount);
        // The burst came out in the first frame. 28 more frames make about 0.467 s, just short of
        // the 0.5 s lifetime, and the next two reach it.
        t.Frame(28);
        Assert.Equal(5, s.ParticleCount);
        t.Frame(2);
        Assert.Equal(0, s.ParticleCount);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsStopped);
    }

    [Fact]
    public void A_rate_over_time_lets_out_that_many_particles_a_second_at_any_frame_length()
    {
        foreach (double frame in new[] { 1.0 / 60, 1.0 / 24, 0.25 })
        {
            using var t = new TestRuntime();
            var s = System(t, p => { p.RateOverTime = 12f; p.StartLifetime = 10f; p.Duration = 5f; });
            // One second in each case: 60, 24 or 4 frames.
            int frames = (int)Math.Round(1.0 / frame);
            for (int i = 0; i < frames; i++) t.Runtime.RunFrame(frame);
            // Twelve are due after one second; eleven is accepted because the summed fractions may
            // fall just short of the last whole particle.
            Assert.InRange(s.ParticleCount, 11, 12);
        }
    }

    [Fact]
    public void A_looping_burst_comes_again_every_cycle()
    {
        using var t = new TestRuntime();
        var s = System(t, p => { p.Duration = 0.5f; p.StartLifetime = 10f; p.Bursts.Add(new ParticleBurst(0f, 3)); p.Bursts.Add(new ParticleBurst(0.25f, 2)); });
        for (int i = 0; i < 20; i++) t.Runtime.RunFrame(0.1);
        // Two seconds are four cycles of 3 + 2, and the burst at the start of the fifth.
        Assert.Equal(4 * 5 + 3, s.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_die_out_and_stop_with_clear_removes_them()
    {
        using var t = new TestRuntime();
        // With a lifetime of half a second, the 30 frames below leave some particles still in
        // flight when Stop is called.
        var s = System(t, p => { p.RateOverTime = 30f; p.StartLifetime = 0.5f; });
        t.Frame(30);
        int before = s.ParticleCount;
        Assert.True(before > 0);

        s.Stop();
        Assert.False(s.IsPlaying);
        t.Frame();
        Assert.InRange(s.ParticleCount, 1, before);
        // Together with the frame before, this is about 0.68 s, longer than the 0.5 s the youngest
        // particle can live.
        t.Frame(40);
        Assert.Equal(0, s.ParticleCount);

        s.Play();
        t.Frame(10);
        Assert.True(s.ParticleCount > 0);
        s.Stop(clear: true);
        Assert.Equal(0, s.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_the_particles_and_play_resumes_them()
    {
        using var t = new TestRuntime();
        var s = System(t, p => { p.Looping = false; p.Bursts.Add(new ParticleBurst(0f, 4)); p.StartSpeed = 2f; });
        t.Frame(5);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        var frozen = s.Particles.Select(p => p.Position).ToArray();
        // 100 frames are about 1.67 s, longer than the 1 s lifetime, so the particles survive only
        // if their ages stand still as well as their positions.
        t.Frame(100);
        Assert.Equal(frozen, s.Particles.Select(p => p.Position).ToArray());

        s.Play();
        Assert.True(s.IsPlaying);
        t.Frame();
        Assert.NotEqual(frozen, s.Particles.Select(p => p.Position).ToArray());
        Assert.Equal(4, s.ParticleCount);
    }

    [Fact]
    public void Switching_emission_off_keeps_the_system_playing_but_lets_out_nothing()
    {
        using var t = new TestRuntime();
        var s = System(t, p => { p.RateOverTime = 60f; p.StartLifetime = 0.1f; });
        // Switched off before the first frame, so no particle from an earlier frame can be in the
        // count.
        s.EmissionEnabled = false;
        t.Frame(30);
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.ParticleCount);
        s.EmissionEnabled = true;
        t.Frame(2);
        Assert.True(s.ParticleCount > 0);
    }

    [Fact]
    public void Particles_fly_with_gravity_and_change_size_and_colour_over_their_life()
    {
        using var t = new TestRuntime();
        var s = System(t, p =>
        {
            p.Looping = false;
            p.Bursts.Add(new ParticleBurst(0f, 1));
            // With no spread the particle flies exactly along X, which makes its X position depend
            // on speed and age alone.
            p.SpreadAngle = 0f;
            p.Direction = Vector3.UnitX;
            p.StartSpeed = 4f;
            p.GravityModifier = 1f;
            p.StartSize = 1f;
            p.EndSize = 0f;
            p.StartColor = Color.White;
            p.EndColor = Color.Black.WithAlpha(0f);
        });
        s.Transform.Position = new Vector3(0f, 10f, 0f);
        // Clearing and playing again lets the burst out from the position set above, with no
        // runtime frame in between to disturb the ages.
        s.Stop(clear: true);
        s.Play();
        // The particle leaves in this step and starts at age 0; only the next step ages it, to
        // 0.25 s.
        s.Simulate(0.5f);
        s.Simulate(0.25f);

        var p = Assert.Single(s.Particles);
        Assert.Equal(0.25f, p.Age, 4);
        // 4 units a second for 0.25 s. Gravity pulls along Y and leaves X alone.
        Assert.Equal(1f, p.Position.X, 3);
        Assert.True(p.Velocity.Y < 0f && p.Position.Y < 10f);
        // A quarter of the 1 s life is over, so size, red and alpha have each gone a quarter of
        // the way from 1 to 0.
        Assert.Equal(0.75f, s.SizeOf(p), 3);
        Assert.Equal(0.75f, s.ColorOf(p).R, 3);
        Assert.Equal(0.75f, s.ColorOf(p).A, 3);
    }

    [Fact]
    public void No_more_than_the_maximum_are_alive_at_once()
    {
        using var t = new TestRuntime();
        // The burst asks for 50, five times what the maximum allows; the surplus is dropped, and
        // the long lifetime keeps the ten alive for the count.
        var s = System(t, p => { p.MaxParticles = 10; p.StartLifetime = 5f; p.Bursts.Add(new ParticleBurst(0f, 50)); });
        t.Frame(3);
        Assert.Equal(10, s.ParticleCount);
    }

    [Fact]
    public void A_system_not_set_to_play_on_awake_waits_for_play()
    {
        using var t = new TestRuntime();
        var s = System(t, p => { p.PlayOnAwake = false; p.RateOverTime = 60f; });
        t.Frame(10);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.ParticleCount);
        s.Play();
        t.Frame(10);
        Assert.True(s.ParticleCount > 0);
    }
    /// <summary>A destroyed system's particle list goes to the next system: empty, and no longer the old system's.</summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void A_system_made_after_a_destroyed_one_takes_its_room_empty_and_the_old_one_lets_out_nothing_more(string effect)
    {
        using var t = new TestRuntime();
        var first = System(t, p => SetUp(p, effect));
        t.Frame(10);
        Assert.True(first.ParticleCount > 0);
        // Kept from before the destruction, to recognise the same list instance in the next
        // system.
        var room = first.Particles;
        first.SceneObject.Destroy();
        // Lets the destruction run its course before the next system asks for a list.
        t.Frame();

        // The same settings with nothing let out yet: a particle in it could only have come from the last life.
        var next = System(t, p => { SetUp(p, effect); p.PlayOnAwake = false; });
        // This frame is the new system's first, the one that makes the room; it allocates nothing
        // because the old list is taken over.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(room, next.Particles);
        Assert.Equal(0, next.ParticleCount);
        Assert.Equal(0, allocated);
        // Whatever still holds the destroyed system cannot reach into the list it gave away.
        first.Emit(5);
        first.Simulate(0.1f);
        Assert.Equal(0, first.ParticleCount);
        Assert.Equal(0, next.ParticleCount);
        // The new owner can still fill the list after the old system's calls.
        next.Play();
        next.Simulate(0.05f);
        Assert.InRange(next.ParticleCount, 1, next.ExpectedPeak());
    }
}
