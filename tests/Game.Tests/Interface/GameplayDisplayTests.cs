/*
 * Checks what the level's display shows after coin, heart, truck, sound and advert changes, frame
 * by frame where timing matters. Some tests build one component on bare objects through NewLabel,
 * Counter or Heart, which pins its inputs; others start a real level and find the parts by name. A
 * change goes in as an EventsController broadcast, a direct call, a key or a pointer tap, and the
 * result is read back from labels, scales, colours and preferences. What is read before the next
 * frame has to happen inside the call itself; the rest waits for frames run by the host.
 */
using System.Numerics;
using Core;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Interface;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

/// <summary>The counters, the heart, the truck banner, the toggles and the warnings of the level's display.</summary>
public sealed class GameplayDisplayTests : IDisposable
{
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    private Text NewLabel(string name)
    {
        var obj = _t.Create(name);
        RectTransform.Of(obj);
        return obj.AddComponent<Text>();
    }

    /// <summary>A coin counter authored like the scene's: its label set before it is created.</summary>
    private MoneyCountUI Counter(Text label)
    {
        // Adding the component to an inactive object holds back its start-up until the label field
        // is filled in; the frame after switching it on lets it show the stored amount.
        label.SceneObject.SetActive(false);
        var counter = label.SceneObject.AddComponent<MoneyCountUI>();
        counter.moneyCountText = label;
        label.SceneObject.SetActive(true);
        _t.Frame();
        return counter;
    }

    /// <summary>
    /// The delay depends on the size of the change: 10 coins at 0.05 s take at least 0.5 s, 100 at
    /// 0.003 s at least 0.3 s, 300 at 0.01 s at least 3 s. The -20 row counts down, from 40 to 20.
    /// </summary>
    [Theory]
    [InlineData(10, 0.05)]
    [InlineData(100, 0.003)]
    [InlineData(300, 0.01)]
    [InlineData(-20, 0.05)]
    public void A_coin_change_counts_one_unit_at_a_time_at_the_delay_its_size_asks_for(int change, double delay)
    {
        _t.Runtime.Preferences.SetInt(MoneyCountUI.PLAYER_MONEY_KEY, 40);
        var label = NewLabel("Coins");
        var counter = Counter(label);
        Assert.Equal("40", label.Value);

        EventsController.Broadcast(EventsType.ChangeMoneyCount, change);
        int shown = 40;
        int frames = 0;
        float largest = 0f, smallest = float.MaxValue;
        while (counter.Counting)
        {
            Assert.True(frames < 10_000, "the count-up never ended");
            _t.Host.RunFrame(0.001);
            frames++;
            int now = int.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture);
            // Frames of 1 ms are shorter than the shortest delay, 3 ms, so a frame shows no change
            // or one unit; a jump of two would fail here.
            Assert.InRange(Math.Abs(now - shown), 0, 1);
            shown = now;
            largest = MathF.Max(largest, label.Transform.LocalScale.X);
            smallest = MathF.Min(smallest, label.Transform.LocalScale.X);
        }

        Assert.Equal(40 + change, shown);
        Assert.Equal(40 + change, counter.MoneyCount);
        // The size without its sign, since -20 takes as long as 20. For 10 coins the bounds work
        // out at 0.499 s and 0.52 s.
        double units = Math.Abs(change);
        // Each unit waits its delay, rounded up to whole 1 ms frames.
        Assert.InRange(frames / 1000.0, units * delay - 0.001, units * (delay + 0.0015) + 0.005);
        Assert.InRange(largest, 1.15f, 1.2f);
        Assert.Equal(0.85f, smallest, 0.001f);
        // The pulse may still be off full size when the counting ends; one more frame has to bring
        // it back to exactly 1.
        _t.Frame();
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void A_coin_change_while_the_counter_is_hidden_shows_at_once_with_no_pulse()
    {
        var label = NewLabel("Coins");
        var counter = Counter(label);
        label.SceneObject.SetActive(false);

        // Called with no frame run afterwards, so the label must be set within the call; 25 also
        // shows that with no stored money the counter starts from 0.
        counter.ChangeMoneyCount(25);

        Assert.Equal("25", label.Value);
        Assert.False(counter.Counting);
    }

    /// <summary>
    /// Builds the heart display by hand. The clip finds its target by name, so the child must be
    /// called Burst, and the fields are filled before the first frame, ahead of any broadcast. The
    /// icon's visual and the count label share one holder and both answer the same ChangeHeartCount
    /// event.
    /// </summary>
    private (HeartVisualUI Visual, Transform Icon, SceneObject Burst, Animator Anim, Text Count) Heart()
    {
        var holder = _t.Create("Hearts");
        var icon = _t.Create("Icon", holder.Transform);
        var burst = _t.Create("Burst", holder.Transform);
        burst.SetActive(false);
        var anim = holder.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(HeartVisualUI.DESTROY_STATE).Scale("Burst", (0f, Vector3.Zero), (0.5f, Vector3.One)));
        var visual = holder.AddComponent<HeartVisualUI>();
        visual.heartImage = icon.Transform;
        visual.particle = burst;
        visual.anim = anim;
        var count = holder.AddComponent<HeartCountUI>();
        count.heartCount = holder.AddComponent<Text>();
        _t.Frame();
        return (visual, icon.Transform, burst, anim, count.heartCount);
    }

    /// <summary>The icon's scale after each frame until <paramref name="seconds"/> have passed.</summary>
    private List<float> ScaleTrace(Transform icon, double seconds)
    {
        var scales = new List<float>();
        // Entry i holds the scale after i + 1 frames, so the list's last entry is the scale at the
        // end of the time asked for.
        for (long i = 0; i < HeadlessHost.FramesFor(seconds); i++)
        {
            _t.Frame();
            scales.Add(icon.LocalScale.X);
        }
        return scales;
    }

    [Fact]
    public void A_lost_heart_breaks_the_icon_and_pops_it_back_and_an_equal_count_is_a_loss_too()
    {
        var (visual, icon, burst, anim, count) = Heart();

        foreach (int hearts in new[] { 2, 2 })
        {
            EventsController.Broadcast(EventsType.ChangeHeartCount, hearts);
            Assert.Equal(0f, icon.LocalScale.X);
            Assert.True(burst.ActiveSelf);
            Assert.Equal(HeartVisualUI.DESTROY_STATE, anim.CurrentState);
            Assert.Equal("2", count.Value);

            // At 60 frames a second the break's 0.2 s are 12 frames; the first 11 must be hidden,
            // which leaves the twelfth free for the pop to begin.
            var scales = ScaleTrace(icon, 1.0);
            // Hidden for the break's 0.2 s, then up past full size and back.
            Assert.All(scales.Take(11), s => Assert.Equal(0f, s));
            Assert.InRange(scales.Max(), 1.25f, 1.3f);
            Assert.InRange(scales[^1], 1f, 1.01f);
            Assert.False(burst.ActiveSelf);
        }
        // ShownHearts is not a copy of the broadcast number: after 2 and 2 the label reads 2 while
        // the icon's count stands at 1, as the repeated 2 counted as another loss.
        Assert.Equal(1, visual.ShownHearts);
    }

    [Fact]
    public void A_gained_heart_swells_the_icon_once_without_hiding_it()
    {
        var (visual, icon, burst, _, count) = Heart();
        // Starts the icon at full size, so that the lower bound of 1 on the scales traced below
        // means it was never hidden or shrunk.
        icon.LocalScale = Vector3.One;

        EventsController.Broadcast(EventsType.ChangeHeartCount, 4);
        var scales = ScaleTrace(icon, 0.8);

        Assert.Equal("4", count.Value);
        Assert.Equal(4, visual.ShownHearts);
        Assert.All(scales, s => Assert.InRange(s, 1f, 1.3f));
        Assert.InRange(scales.Max(), 1.25f, 1.3f);
        Assert.InRange(scales[^1], 1f, 1.01f);
        Assert.False(burst.ActiveSelf);
    }

    /// <summary>
    /// With the timer the three numbers take 3 s, so the banner comes at 3.0; without it the banner
    /// is up from the first frame, 1/60 s, inside the tolerance of 0.05.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "3", "2", "1", TruckIsHereUI.BANNER }, 3.0)]
    [InlineData(false, new[] { TruckIsHereUI.BANNER }, 0.0)]
    public void The_truck_banner_counts_down_3_2_1_before_its_text_when_the_time_runs_out(bool withTimer, string[] expected, double bannerAt)
    {
        var label = NewLabel("TruckIsHere");
        label.Enabled = false;
        var banner = label.SceneObject.AddComponent<TruckIsHereUI>();
        banner.text = label;
        _t.Frame();

        banner.StartSequence(banner.TruckIsHereVisualSequence(withTimer));
        Assert.True(label.Enabled);
        var shown = new List<string>();
        var sizes = new Dictionary<string, (float First, float Last)>();
        double bannerSeen = -1;
        for (int frame = 1; frame <= 60 * 6; frame++)
        {
            _t.Frame();
            if (label.Color.A <= 0f) continue;
            if (shown.Count == 0 || shown[^1] != label.Value) shown.Add(label.Value);
            // Keeps the size from the first visible frame and overwrites the last one each time,
            // giving the start and end of the shrink.
            sizes[label.Value] = sizes.TryGetValue(label.Value, out var s) ? (s.First, label.FontSize) : (label.FontSize, label.FontSize);
            if (bannerSeen < 0 && label.Value == TruckIsHereUI.BANNER) bannerSeen = frame / 60.0;
        }

        Assert.Equal(expected, shown);
        Assert.Equal(bannerAt, bannerSeen, tolerance: 0.05);
        Assert.Equal(0f, label.Color.A);
        // After the sequence the label stays enabled and is hidden by its zero alpha alone.
        Assert.True(label.Enabled);
        // Each text shrinks from its big size to its small one: three times the banner's for the numbers.
        Assert.InRange(sizes[TruckIsHereUI.BANNER].First, 145f, 150f);
        Assert.InRange(sizes[TruckIsHereUI.BANNER].Last, 77f, 82f);
        if (withTimer)
        {
            Assert.InRange(sizes["3"].First, 435f, 450f);
            Assert.InRange(sizes["3"].Last, 230f, 245f);
        }
    }

    [Fact]
    public void The_sound_toggle_flips_the_setting_volume_and_picture_and_tells_the_sirens_each_time()
    {
        var off = new Engine.Graphics.Texture(2, 2, "off");
        var on = new Engine.Graphics.Texture(2, 2, "on");
        var holder = _t.Create("Toggles");
        var settings = holder.AddComponent<SettingsGameplayUI>();
        settings.sounds = _t.Create("Sounds", holder.Transform).AddComponent<Image>();
        settings.music = _t.Create("Music", holder.Transform).AddComponent<Image>();
        // Index 0 is the off picture and 1 the on picture, matching the stored setting's values.
        settings.soundsSprite = new[] { off, on };
        settings.musicSprite = new[] { off, on };
        int told = 0;
        // Kept in a variable so that RemoveListener at the end is given the same delegate that was
        // added.
        Action listener = () => told++;
        EventsController.AddListener(EventsType.ChangeSoundsState, listener);
        var facility = SoundManager.Of(_t.Runtime);
        var prefs = _t.Runtime.Preferences;

        settings.ChangeSoundsState();
        Assert.Equal((0, 0f, off, 1), (prefs.GetInt("Sounds", 1), facility.GlobalSoundVolume, settings.sounds.Picture, told));
        settings.ChangeSoundsState();
        Assert.Equal((1, 1f, on, 2), (prefs.GetInt("Sounds", 1), facility.GlobalSoundVolume, settings.sounds.Picture, told));

        settings.ChangeMusicState();
        // The count of calls stays at 2: a change of music does not raise ChangeSoundsState.
        Assert.Equal((0, 0f, off, 2), (prefs.GetInt("Music", 1), facility.GlobalMusicVolume, settings.music.Picture, told));
        Assert.Equal(1f, facility.GlobalSoundVolume);
        EventsController.RemoveListener(EventsType.ChangeSoundsState, listener);
    }

    // The stored settings as the level starts ("Sounds", "Music"; a hand-edited 2 counts as on).
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 0, true, false)]
    public void The_level_s_toggles_show_the_stored_settings_from_its_start(int sounds, int music, bool soundOn, bool musicOn)
    {
        // Written before the level starts, since its icons are checked with no frame run or toggle
        // pressed in between.
        _t.Runtime.Preferences.SetInt("Sounds", sounds);
        _t.Runtime.Preferences.SetInt("Music", music);
        _run.StartLevel(1);

        Engine.Graphics.Texture? Icon(string toggle) => _t.Runtime.FindObject(toggle)!.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Picture;
        Assert.Same(soundOn ? Pictures.SoundOn : Pictures.SoundOff, Icon("Sounds"));
        Assert.Same(musicOn ? Pictures.MusicOn : Pictures.MusicOff, Icon("Music"));
    }

    [Fact]
    public void Tapping_the_level_s_sound_button_turns_sound_off_and_the_stored_state_shows_in_the_next_level()
    {
        _t.Runtime.Preferences.SetInt("Music", 0);
        _run.StartLevel(1);
        _t.Frame(5);
        var music = _t.Runtime.FindObject("Music")!.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(Pictures.MusicOff, music.Picture);

        var button = _t.Runtime.FindObject("Sounds")!;
        _t.Input.SetPointer(Rect.Bounding(RectTransform.Of(button).ScreenCorners()).Center);
        _t.Frame();
        _t.Input.TapPointerButton(0);
        _t.Frame(2);

        Assert.Equal(0, _t.Runtime.Preferences.GetInt("Sounds", 1));
        Assert.Equal(0f, SoundManager.Of(_t.Runtime).GlobalSoundVolume);
        Assert.Same(Pictures.SoundOff, button.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Picture);
    }

    [Fact]
    public void Key_Z_raises_a_connection_warning_that_rises_100_units_fading_out_and_goes_after_a_second()
    {
        _run.StartLevel(1);
        // Z is a development key and does nothing in a level unless these are allowed.
        _run.AllowDevelopmentKeys();
        _t.Input.Tap(Key.Z);
        _t.Frame();
        var warning = _t.Runtime.Find<InternetConnectionError>()!;
        Assert.NotNull(warning);
        Assert.Same(GameplayUI.instance.canvas, warning.Transform.Parent);
        var rect = RectTransform.Of(warning.SceneObject);
        var start = rect.AnchoredPosition;
        var text = warning.GetComponent<Text>()!;

        _t.Host.RunSeconds(0.5);
        // Halfway through its second the warning has risen 50 of its 100 units and is about half
        // faded; 0.5 + 0.6 = 1.1 s is then past its end.
        Assert.Equal(50f, rect.AnchoredPosition.Y - start.Y, 3f);
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        _t.Host.RunSeconds(0.6);
        Assert.True(warning.IsDestroyed);
    }

    [Fact]
    public void The_loading_cover_follows_the_advert_calls_and_says_so_in_the_log()
    {
        _run.StartLevel(1);
        var ui = GameplayUI.instance;
        Assert.False(ui.loading!.ActiveSelf);

        ui.LoadingActive(true);
        Assert.True(ui.loading.ActiveInHierarchy);
        Assert.True(_t.Logger.Contains(LogLevel.Info, "LoadingActive True"));
        ui.LoadingActive(false);
        Assert.False(ui.loading.ActiveSelf);
        Assert.True(_t.Logger.Contains(LogLevel.Info, "LoadingActive False"));
    }

    [Fact]
    public void A_lost_heart_in_the_display_fires_its_burst_which_is_spent_and_cleared_before_the_icon_is_back()
    {
        _run.StartLevel(1);
        var visual = _t.Runtime.FindObject("Hearts")!.GetComponent<HeartVisualUI>()!;
        var burst = visual.particle!.GetComponent<InterfaceParticles>()!;
        Assert.False(burst.SceneObject.ActiveSelf);

        EventsController.Broadcast(EventsType.ChangeHeartCount, 2);
        _t.Frame();
        Assert.Equal(InterfaceEffects.HeartBurstCount, burst.ParticleCount);
        // Flung outwards from the heart's middle.
        _t.Frame();
        // The frame just run gives the particles time to move; after the one before it they are
        // merely counted.
        Assert.All(burst.Particles, p => Assert.True(p.Position.Length() > 1f));

        _t.Host.RunSeconds(HeartVisualUI.BREAK_PAUSE + 2 * HeartVisualUI.POP_SECONDS + 0.1);
        Assert.False(burst.SceneObject.ActiveSelf);
        Assert.Equal(0, burst.ParticleCount);

        // The next loss fires it afresh.
        EventsController.Broadcast(EventsType.ChangeHeartCount, 1);
        _t.Frame();
        Assert.Equal(InterfaceEffects.HeartBurstCount, burst.ParticleCount);
    }

    [Fact]
    public void The_loading_cover_swirls_and_spins_while_paused_and_switches_itself_off_after_five_game_seconds()
    {
        _run.StartLevel(1);
        var ui = GameplayUI.instance;
        var swirl = ui.loading!.GetComponentInChildren<InterfaceParticles>(includeInactive: true)!;
        var spinner = RectTransform.Of(ui.loading.GetComponentInChildren<SpinUI>(includeInactive: true)!.SceneObject);

        ui.LoadingActive(true);
        _t.Runtime.Time.TimeScale = 0f;
        // C# keeps the sign of a remainder, so the turn is wrapped into 0 to 360: from 350 to 57.5
        // gives -292.5, and adding 360 makes 67.5.
        float before = spinner.LocalRotationDegrees;
        _t.Host.RunSeconds(0.25);
        // A quarter of a second of real time at 270 degrees a second.
        Assert.Equal(67.5f, ((spinner.LocalRotationDegrees - before) % 360f + 360f) % 360f, 3f);
        // Longer than the cover's lifetime in real time, yet it stays on with the time scale at 0:
        // the lifetime runs on game time, while the spin and swirl go on.
        _t.Host.RunSeconds(DeactivateLoadingParticle.LIFETIME_SECONDS + 1.0);
        Assert.True(ui.loading.ActiveSelf);
        Assert.True(swirl.ParticleCount > 10);

        _t.Runtime.Time.TimeScale = 1f;
        _t.Host.RunSeconds(DeactivateLoadingParticle.LIFETIME_SECONDS + 0.1);
        Assert.False(ui.loading.ActiveSelf);

        ui.LoadingActive(true);
        _t.Frame(3);
        Assert.True(swirl.ParticleCount > 0);
    }

    [Fact]
    public void The_level_failed_popup_opens_a_second_after_the_loss_covering_the_display_but_never_after_the_level_was_won()
    {
        // A bare template serves as the popup, placed with non-zero values so that the zero
        // offsets checked below must come from the opening code.
        _t.Runtime.Templates.Register("Test/LevelFailed", root => RectTransform.Of(root).Place(new Vector2(0.5f), new Vector2(10, 10), new Vector2(5, 5)));
        _run.StartLevel(1);
        var ui = GameplayUI.instance;
        ui.levelFailed = _t.Runtime.Templates.Find("Test/LevelFailed");

        ui.OpenLevelFailed();
        // 0.9 s is short of the one-second delay and 0.9 + 0.2 = 1.1 s is past it, which pins the
        // opening between the two.
        _t.Host.RunSeconds(0.9);
        Assert.Null(_t.Runtime.FindObject("LevelFailed"));
        _t.Host.RunSeconds(0.2);
        var popup = _t.Runtime.FindObject("LevelFailed")!;
        Assert.Same(ui.Transform, popup.Transform.Parent);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (RectTransform.Of(popup).OffsetMin, RectTransform.Of(popup).OffsetMax));
        // The first popup is removed, and a frame run, so that the search at the end can't find
        // it.
        popup.Destroy();
        _t.Frame();

        EventsController.Broadcast(EventsType.LevelComplete);
        ui.OpenLevelFailed();
        _t.Host.RunSeconds(1.5);
        Assert.Null(_t.Runtime.FindObject("LevelFailed"));
    }
}
