/*
 * Checks the sound gallery scene through its real components and the headless launcher through the
 * file it writes. The first two tests load the scene into a SoundRig without a player of its own,
 * step it frame by frame, and compare the jukebox, label and buttons with the enum names, sounds
 * first and then music. The launcher test works in a temporary folder and reads the WAV bytes
 * back. The last test covers only option parsing.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Interface;
using Getaway;

namespace Game.Tests.Sound;

public class GallerySoundTests
{
    [Fact]
    public void The_jukebox_plays_every_sound_in_id_order_then_each_tune_and_names_what_plays()
    {
        using var rig = new SoundRig(withPlayer: false);
        rig.Runtime.Scenes.LoadNow(GallerySound.Name);
        var jukebox = rig.Runtime.Find<SoundJukebox>()!;
        var label = rig.Runtime.FindObject("NowPlaying")!.GetComponent<Text>()!;

        var heard = new List<string>();
        var loudness = new Dictionary<string, float>();
        // The run ends once something has been heard and the jukebox's name is empty again. The
        // bound of 3600 frames keeps a jukebox that never starts or never finishes from hanging
        // the test.
        for (int frame = 0; frame < 60 * 60 && (heard.Count == 0 || jukebox.nowPlaying.Length > 0); frame++)
        {
            var block = rig.Frame();
            string now = jukebox.nowPlaying;
            if (now.Length == 0) continue;
            // A name is recorded only when it changes, so a sound lasting many frames gives one
            // entry and the list can be compared with the enum order.
            if (heard.Count == 0 || heard[^1] != now)
            {
                heard.Add(now);
                Assert.Equal("Now playing: " + now, label.Value);
            }
            // Keeps the loudest block heard under each name, because a sound's attack and tail may
            // be quiet.
            loudness[now] = Math.Max(loudness.GetValueOrDefault(now), SoundRig.Peak(block));
        }

        var expected = Enum.GetNames<SoundConstant.Sounds>().Concat(Enum.GetNames<SoundConstant.Music>());
        Assert.Equal(expected, heard);
        Assert.All(loudness, p => Assert.True(p.Value > 0.3f, $"{p.Key} peaked at {p.Value}"));
        Assert.Equal("", label.Value);
        Assert.Equal(0, rig.Test.Logger.ErrorCount);
    }

    [Fact]
    public void It_has_a_button_per_id_and_a_music_button_starts_and_stops_its_tune()
    {
        using var rig = new SoundRig(withPlayer: false);
        rig.Runtime.Scenes.LoadNow(GallerySound.Name);
        var buttons = rig.Runtime.FindObject("Buttons")!.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(Enum.GetNames<SoundConstant.Sounds>().Concat(Enum.GetNames<SoundConstant.Music>()), buttons.Select(b => b.Name));
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<Button>()));

        rig.Frame();
        var music = SoundManagerController.instance.musicAudioSources[(int)SoundConstant.Music.backGroundGame]!;
        var button = buttons.Single(b => b.Name == "backGroundGame").GetComponent<Button>()!;
        button.Click.Invoke(new PointerEventData());
        Assert.True(music.IsPlaying);
        button.Click.Invoke(new PointerEventData());
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void The_headless_run_writes_the_mix_it_made_to_the_audio_out_file()
    {
        var folder = Directory.CreateTempSubdirectory("getaway-wav-").FullName;
        try
        {
            string wav = Path.Combine(folder, "g.wav");
            var stdout = new StringWriter();
            int code = Launcher.Run(new[] { "--headless", "--scene", GallerySound.Name, "--frames", "120", "--data-dir", folder, "--audio-out", wav }, stdout, new StringWriter());
            Assert.Equal(Launcher.ExitOk, code);

            var bytes = File.ReadAllBytes(wav);
            // A 44-byte header, then 120 frames of 735 two-byte samples: 176400 bytes of audio,
            // 176444 in total. 735 is one sixtieth of 44100.
            Assert.Equal(44 + 120 * 735 * 2, bytes.Length);
            // Offset 40 of a plain WAV header holds the length of the sample data.
            Assert.Equal(120 * 735 * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            int peak = 0;
            // The sample is widened to int first, since Math.Abs on the short -32768 would throw.
            for (int i = 44; i < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))));
            Assert.True(peak > 16000, $"peak {peak}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--audio-out")]
    [InlineData("--audio-out", "--headless")]
    public void Audio_out_without_a_file_name_is_a_usage_error(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal("--audio-out needs a file name", error);
        Assert.Equal("x.wav", LaunchOptions.Parse(new[] { "--audio-out", "x.wav" }, out _)!.AudioOut);
    }
}
