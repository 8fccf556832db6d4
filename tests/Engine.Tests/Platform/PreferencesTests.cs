/*
 * Checks the everyday behaviour of the preference store: values outlive a restart, unchanged
 * frames cost no write, and a key has one kind at a time. Most tests go through a runtime on a
 * temporary folder, where running a frame is what saves. The replacement test needs no disk and
 * uses a bare store.
 */
using Engine.Core;
using Testing;

namespace Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_written_in_a_frame_survive_a_restart_of_the_host()
    {
        // The first runtime is disposed before the second opens the folder, so the values can only
        // come from the file.
        using (var first = new TestRuntime(dataFolder: _dir.Path))
        {
            first.Runtime.Preferences.SetInt("CurrentLevelNumber", 7);
            first.Runtime.Preferences.SetFloat("MusicVolume", 0.5f);
            first.Runtime.Preferences.SetString("Name", "Ada");
            first.Frame();
            Assert.False(first.Runtime.Preferences.IsDirty);
            // No quit: a crash after the frame must not lose what the frame stored.
        }

        using var second = new TestRuntime(dataFolder: _dir.Path);
        var p = second.Runtime.Preferences;
        Assert.Equal(7, p.GetInt("CurrentLevelNumber"));
        Assert.Equal(0.5f, p.GetFloat("MusicVolume"));
        Assert.Equal("Ada", p.GetString("Name"));
        // This key was never stored, so the caller's default comes back.
        Assert.Equal(1, p.GetInt("Sounds", 1));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_frame_that_changes_nothing_writes_nothing()
    {
        using var t = new TestRuntime(dataFolder: _dir.Path);
        t.Runtime.Preferences.SetInt("a", 1);
        t.Frame();
        // Setting an equal value must not mark the store as changed; the one save counted is that
        // of the first frame.
        t.Runtime.Preferences.SetInt("a", 1);
        t.Frame(10);
        Assert.Equal(1, t.Runtime.Preferences.SaveCount);
    }

    [Fact]
    public void Setting_a_key_with_another_kind_replaces_it()
    {
        var p = new Preferences();
        p.SetInt("k", 3);
        p.SetFloat("k", 2.5f);
        // The float took the key over, so the int lookup finds nothing and answers 0.
        Assert.Equal(0, p.GetInt("k"));
        Assert.Equal(2.5f, p.GetFloat("k"));
        p.DeleteKey("k");
        Assert.False(p.HasKey("k"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"CurrentLevelNumber\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"CurrentLevelNumber\":\"seven\"}}")]
    [InlineData("{\"ints\":[]}")]
    public void A_damaged_file_is_moved_aside_with_an_error_and_defaults_are_used(string damaged)
    {
        var path = _dir.File("preferences.json");
        File.WriteAllText(path, damaged);

        using var t = new TestRuntime(dataFolder: _dir.Path);
        // None of the inputs holds a readable level number, so the default 0 is expected, even for
        // the empty file.
        Assert.Equal(0, t.Runtime.Preferences.GetInt("CurrentLevelNumber"));
        var aside = Directory.GetFiles(_dir.Path, "preferences.json.damaged-*");
        Assert.Single(aside);
        // The pattern ends right after the Z: the first copy in a folder carries no counter.
        Assert.Matches(@"preferences\.json\.damaged-\d{8}T\d{6}Z$", aside[0]);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.True(t.Logger.Contains(LogLevel.Error, "is damaged"));

        t.Runtime.Preferences.SetInt("CurrentLevelNumber", 1);
        t.Frame();
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
    }
}
