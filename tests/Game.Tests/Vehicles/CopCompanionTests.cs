/*
 * Checks what a cop carries besides its driving: siren sound, light bar, emoji and wreck effects.
 * Most tests take a cop from the shared ChaseRig, trigger one thing by event, sequence or direct
 * call, then run time on and read the component's state. The chase test instead plays a stored
 * level in a GameRun of its own and judges it by totals over twelve seconds.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

/// <summary>The cop's siren and emoji, and the level seen whole: a chase.</summary>
public sealed class CopCompanionTests : IDisposable
{
    private readonly ChaseRig _rig = new();

    private TestRuntime _t => _rig.T;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_siren_follows_the_sound_setting()
    {
        // Stored before the cop is made, so that it starts out silent.
        _t.Runtime.Preferences.SetInt(Constant.SOUNDS, 0);
        var cop = _rig.Cop(new Vector3(0, 0, -20f));
        var siren = cop.GetComponent<EnemySirenLogic>()!;
        Assert.False(siren.soundsState);
        Assert.False(siren.audioSource!.IsPlaying);

        // The broadcast carries no value, so the new setting has to be stored before it is sent.
        _t.Runtime.Preferences.SetInt(Constant.SOUNDS, 1);
        EventsController.Broadcast(EventsType.ChangeSoundsState);
        Assert.True(siren.audioSource.IsPlaying);
        Assert.True(siren.audioSource.Loop);
        _t.Runtime.Preferences.SetInt(Constant.SOUNDS, 0);
        EventsController.Broadcast(EventsType.ChangeSoundsState);
        Assert.False(siren.audioSource.IsPlaying);
    }

    [Fact]
    public void The_light_bar_flashes_red_and_blue_in_turn()
    {
        var bar = _rig.Cop(new Vector3(0, 0, -20f)).GetComponentInChildren<LightBar>()!;
        var seen = new List<(bool Red, bool Blue)>();
        for (int i = 0; i < 60; i++)
        {
            _t.Frame();
            seen.Add((bar.redGlow!.Color.A > 0.5f, bar.blueGlow!.Color.A > 0.5f));
        }
        // Exactly one side is lit in each frame: both on or both off would make the pair equal.
        Assert.All(seen, s => Assert.NotEqual(s.Red, s.Blue));
        // Counts changes between neighbouring frames; three to five in one second means a change
        // roughly every quarter second.
        int switches = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(switches, 3, 5);
        Assert.Equal(seen[^1].Red ? ChaseCarTemplates.SirenRed : ChaseCarTemplates.SirenBlue, seen[^1].Red ? bar.red!.Material.Color : bar.blue!.Material.Color);
    }

    [Fact]
    public void The_emoji_fades_in_stays_a_second_fades_out_and_stays_upright()
    {
        var cop = _rig.Cop(new Vector3(0, 0, -20f));
        var emoji = cop.copEmojiLogic!;
        Assert.Equal(0f, emoji.emoji!.Color.A);
        cop.StartSequence(emoji.ActivatEmojiSequence(happyEmoji: true));
        // The checks fall at 0.3, 1.15 and 1.5 seconds after the start: fully shown, still fully
        // shown, and gone.
        _t.Host.RunSeconds(0.3);
        Assert.Equal(Color.White, emoji.emoji.Color);
        Assert.Equal(Color.White, emoji.emojiCloud!.Color);
        Assert.Contains(emoji.emoji.Sprite, emoji.happySprites);
        Assert.True(Quaternion.Dot(Quaternion.Identity, emoji.Transform.Rotation) > 0.9999f);
        _t.Host.RunSeconds(0.85);
        Assert.Equal(Color.White, emoji.emoji.Color);
        _t.Host.RunSeconds(0.35);
        Assert.Equal(0f, emoji.emoji.Color.A);
    }

    [Fact]
    public void A_hard_level_is_a_chase_cops_close_in_on_the_player_and_nothing_goes_wrong()
    {
        using var run = new GameRun(seed: 4);
        var controller = run.StartLevel(23);
        // Read after StartLevel, so that it is the spawner of the level just loaded and not the
        // one of the rig built for each test.
        var spawner = SpawnAroundCops.instance;
        int closeFrames = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            run.T.Frame();
            // The value is null while there is no cop to measure, so it is tested before the cast.
            var nearest = GameReport.Cops(spawner, controller.playerTransform)["nearest"];
            if (nearest != null && (double)nearest < 20) closeFrames++;
        }
        Assert.True(spawner.CopsSpawned >= 3, $"{spawner.CopsSpawned} cops came");
        // 240 of the 720 frames, in total and not in a row, so cops may fall back or be wrecked in
        // between.
        Assert.True(closeFrames > 60 * 4, $"a cop was near for {closeFrames} frames");
        Assert.True(SpawnAroundHelpfullStuff.instance.PickupsPlaced >= 2);
        Assert.Equal(0, run.T.Logger.ErrorCount);
    }
    [Fact]
    public void A_cop_made_after_a_wrecked_one_takes_the_room_of_its_effects_and_shows_none_of_their_particles()
    {
        var first = _rig.Cop(new Vector3(0, 0, -30f));
        first.copParticle!.PlayDeath();
        _t.Frame(5);
        var effects = first.SceneObject.GetComponentsInChildren<Engine.Rendering.ParticleSystem>(includeInactive: true);
        // Keeps the storage objects themselves, to be recognised by reference once the wreck has
        // let go of them.
        var rooms = effects.Select(e => e.Particles).ToList();
        Assert.Contains(effects, e => e.ParticleCount > 0);
        first.SceneObject.Destroy();
        // The frame lets the destruction take effect before a new cop asks for storage.
        _t.Frame();
        Assert.All(effects, e => Assert.Equal(0, e.ParticleCount));

        var next = _rig.Cop(new Vector3(0, 0, -30f));
        var nextEffects = next.SceneObject.GetComponentsInChildren<Engine.Rendering.ParticleSystem>(includeInactive: true);

        // Every room the wreck left went to the new cop, none of it with a particle of the wreck's.
        Assert.All(rooms, room => Assert.Contains(nextEffects, e => ReferenceEquals(e.Particles, room)));
        Assert.All(nextEffects, e => Assert.Equal(0, e.ParticleCount));
        next.copParticle!.PlayDeath();
        _t.Frame(5);
        // The wreck's systems must stay empty even while the new cop fills storage that was once
        // theirs.
        Assert.All(effects, e => Assert.Equal(0, e.ParticleCount));
        Assert.Contains(nextEffects, e => e.ParticleCount > 0);
    }
}
