/*
 * Checks that DeactivateLoadingParticle switches its object off after five seconds of game time,
 * which is 300 frames at the runtime's 60 a second. The frame counts stop just short of that limit
 * and then step just past it.
 */
using Engine.Core;
using Testing;

namespace Game.Tests.Interface;

public sealed class DeactivateLoadingParticleTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private SceneObject Effect()
    {
        var obj = _t.Create("Loading");
        obj.AddComponent<DeactivateLoadingParticle>();
        return obj;
    }

    [Fact]
    public void The_effect_switches_itself_off_after_five_game_seconds()
    {
        var effect = Effect();
        _t.Frame(299);
        Assert.True(effect.ActiveSelf);
        _t.Frame(2);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Switched_on_again_within_five_seconds_it_counts_afresh()
    {
        var effect = Effect();
        _t.Frame(240);
        effect.SetActive(false);
        _t.Frame(10);
        effect.SetActive(true);
        // The object has now been on for 480 frames in all, yet only the 240 since it was switched
        // on again count; 62 more pass the limit.
        _t.Frame(240);
        Assert.True(effect.ActiveSelf);
        _t.Frame(62);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Paused_time_does_not_count()
    {
        var effect = Effect();
        _t.Runtime.Time.TimeScale = 0f;
        _t.Frame(600);
        Assert.True(effect.ActiveSelf);
        _t.Runtime.Time.TimeScale = 1f;
        _t.Frame(302);
        Assert.False(effect.ActiveSelf);
    }
}
