/*
 * Runs particle effects on a test runtime and checks their counts, positions, colours and
 * restarts. The Burst helper builds an effect of twelve particles, which tests use as it is or
 * adjust before switching it on. Time then advances in frames of 1/60 second. xUnit makes a new
 * instance of the class for each test, so the runtime field is not shared between tests and is
 * disposed after each.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Interface;

/// <summary>The interface's particles run headless: emission, motion, their clock and their switching on and off.</summary>
public sealed class InterfaceParticlesTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private InterfaceParticles Burst(string name = "Burst", bool active = true)
    {
        var obj = _t.Create(name);
        // The object stays off while it is configured, because switching it on starts the effect.
        // With active false the caller can change more settings and then switch it on.
        obj.SetActive(false);
        var effect = obj.AddComponent<InterfaceParticles>();
        effect.Emission.Looping = false;
        effect.Emission.Duration = 0.1f;
        effect.Emission.RateOverTime = 0f;
        // With no rate and no looping, this burst at time 0 is the only source, so the count is
        // either 12 or 0.
        effect.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        effect.StartLifetime = 0.5f;
        effect.StartSpeed = 600f;
        obj.SetActive(active);
        return effect;
    }

    [Fact]
    public void A_burst_flies_out_from_the_pivot_fades_and_ends()
    {
        var effect = Burst();
        _t.Frame();
        Assert.Equal(12, effect.ParticleCount);
        _t.Frame(14);
        var p = effect.Particles[0];
        // Born at the end of the first frame, moved in the next 14.
        Assert.Equal(600f * 14f / 60f, p.Position.Length(), 2);
        // 14 frames are 0.233 of 0.5 seconds; a straight fade from 1 leaves about 0.533.
        Assert.True(effect.ColorOf(p).A < 0.55f && effect.ColorOf(p).A > 0.4f);
        // The 0.1 second of emission is over by now, so living particles alone keep the effect
        // playing.
        Assert.True(effect.IsPlaying);

        // 14 + 16 = 30 frames, exactly the lifetime of 0.5 seconds.
        _t.Frame(16);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// Only game time at scale 0 gives nothing: that clock stands still, so not even the burst at
    /// time 0 fires.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 12)]
    [InlineData(true, 1f, 12)]
    [InlineData(false, 1f, 12)]
    [InlineData(false, 0f, 0)]
    public void It_runs_on_real_time_unless_told_to_follow_game_time(bool unscaled, float timeScale, int expected)
    {
        _t.Runtime.Time.TimeScale = timeScale;
        var effect = Burst(active: false);
        effect.UnscaledTime = unscaled;
        effect.SceneObject.SetActive(true);
        _t.Frame(3);
        Assert.Equal(expected, effect.ParticleCount);
    }

    [Fact]
    public void Switched_off_it_clears_and_switched_on_again_it_fires_afresh()
    {
        var effect = Burst();
        _t.Frame(5);
        effect.SceneObject.SetActive(false);
        // No frame has run since the switch, so clearing has to happen at once.
        Assert.Equal(0, effect.ParticleCount);
        effect.SceneObject.SetActive(true);
        _t.Frame();
        Assert.Equal(12, effect.ParticleCount);
        // One frame is 0.0167 seconds, so this limit admits only newborn particles and none left
        // from the first run.
        Assert.All(effect.Particles, p => Assert.True(p.Age < 0.02f));
    }

    [Fact]
    public void A_looping_swirl_keeps_its_rate_and_the_same_name_scatters_the_same_way()
    {
        InterfaceParticles Swirl(string name)
        {
            var e = Burst(name, active: false);
            e.Emission.Looping = true;
            e.Emission.Bursts.Clear();
            e.Emission.RateOverTime = 30f;
            e.StartLifetime = 2f;
            e.Direction = new Vector2(1f, 0f);
            e.SpreadAngle = 10f;
            e.Gravity = 200f;
            e.SceneObject.SetActive(true);
            return e;
        }
        var a = Swirl("Loading");
        var b = Swirl("Loading");
        _t.Frame(60);
        // One second at 30 per second gives about 30, and the lifetime of 2 seconds means none
        // have died yet. The range allows for rounding at either end.
        Assert.InRange(a.ParticleCount, 29, 31);
        Assert.Equal(a.Particles.Select(p => p.Position), b.Particles.Select(p => p.Position));
        // Heading right within 10 degrees, pulled down by gravity.
        var first = a.Particles[0];
        Assert.True(first.Velocity.X > 0f && first.Velocity.Y < first.Velocity.X * MathF.Tan(10f * MathF.PI / 180f));
        // The upward start speed is at most 600 * sin(10°), about 104, and gravity takes away
        // nearly 200 in a second, so the sign must have turned.
        Assert.True(first.Velocity.Y < 0f);
    }

    [Fact]
    public void Its_colour_over_life_is_tinted_by_the_graphic_and_it_is_never_hit()
    {
        var effect = Burst();
        effect.Color = new Color(1f, 0f, 0f);
        // White at both ends removes the fade, so what remains is the graphic's own colour.
        effect.StartColor = Color.White;
        effect.EndColor = Color.White;
        _t.Frame();
        Assert.Equal(new Color(1f, 0f, 0f), effect.ColorOf(effect.Particles[0]));
        Assert.False(effect.RaycastTarget);
    }
}
