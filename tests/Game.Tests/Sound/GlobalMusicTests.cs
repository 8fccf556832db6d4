/*
 * Checks that one object tagged "Music" stays when scenes change. The rig has no sound player, so
 * the objects come from MusicObject or are made by hand, and frames are then run to let their
 * components act.
 */
using Engine.Core;

namespace Game.Tests.Sound;

public class GlobalMusicTests
{
    private static SceneObject MusicObject(Runtime runtime, string name)
    {
        var obj = SceneObject.Create(runtime, name);
        obj.Tag = "Music";
        obj.AddComponent<GlobalMusic>();
        return obj;
    }

    [Fact]
    public void The_first_music_object_is_kept_across_loads_and_the_one_of_a_reloaded_scene_removes_itself()
    {
        using var rig = new SoundRig(withPlayer: false);
        rig.Runtime.Scenes.Register("Menu", scene => MusicObject(scene.Runtime, "Music of the menu"));
        rig.Runtime.Scenes.LoadNow("Menu");
        rig.Frame();
        var first = rig.Runtime.FindObjectsWithTag("Music").Single();
        Assert.Equal(rig.Runtime.Scenes.PersistentScene, first.Scene);

        for (int load = 0; load < 2; load++)
        {
            rig.Runtime.Scenes.Load("Menu");
            // Load takes effect during later frames, unlike LoadNow, so frames must run before the
            // newcomer can have appeared and gone.
            rig.Test.Frame(3);
            Assert.Equal(new[] { first }, rig.Runtime.FindObjectsWithTag("Music"));
        }
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void A_tagged_object_without_the_component_is_warned_about_and_still_counts_as_a_music_object()
    {
        using var rig = new SoundRig(withPlayer: false);
        // The plain object is created first, so it is already tagged when the GlobalMusic object
        // runs and counts the others.
        var plain = rig.Test.Create("Plain");
        plain.Tag = "Music";
        var music = MusicObject(rig.Runtime, "Music");
        rig.Test.Frame(2);
        Assert.True(rig.Test.Logger.Contains(LogLevel.Warning, "'Plain' carries the tag 'Music' but no GlobalMusic"));
        Assert.True(music.IsDestroyed, "the plain object makes this one a second music object");
    }
}
