/*
 * Checks the menu's shop, settings panel, toggles and click sounds in a running menu. Each test
 * makes its own MenuRig, some with a callback that stores preferences first, then finds a
 * component, acts by a button press or a direct call, and runs frames before reading what settled.
 * The sound tests also listen to the mixer: Energy attaches a Collect sink around an action and
 * sums what was played.
 */
using System.Numerics;
using Core;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;

namespace Game.Tests.Menu;

public sealed class ShopAndSettingsTests
{
    [Fact]
    public void UpdateCoins_adds_to_the_stored_balance_and_tells_the_coin_displays()
    {
        using var rig = new MenuRig(p => p.SetInt("PlayerMoney", 1000));
        var changes = new List<int>();
        // Held in a variable so that the same delegate is added and removed; the listener list is
        // static and would otherwise keep it after the test.
        Action<int> heard = changes.Add;
        EventsController.AddListener(EventsType.ChangeMoneyCount, heard);
        rig.T.Runtime.Find<ShopUI>()!.UpdateCoins(40);
        EventsController.RemoveListener(EventsType.ChangeMoneyCount, heard);

        Assert.Equal(1040, rig.Prefs.GetInt("PlayerMoney", 0));
        // The event carries the change, 40, and not the new balance of 1040.
        Assert.Equal(new[] { 40 }, changes);
        // The displays are read only after three seconds of frames, when they must have reached
        // the full balance.
        rig.Seconds(3);
        Assert.All(rig.T.Runtime.FindAll<MoneyCountUI>(), c => Assert.Equal("1040", c.moneyCountText!.Value));
    }

    [Fact]
    public void The_shop_s_advert_button_asks_the_advert_component_on_AdsManager()
    {
        using var rig = new MenuRig();
        rig.Menu.OpenShopUI(true);
        rig.Seconds(0.3);
        rig.Press("ShopPanel/ShopBack/WatchHolder/WatchAdButton");
        var ads = rig.T.Runtime.FindObject(ShopUI.ADS_OBJECT)!.GetComponent<AdsHelper>()!;
        Assert.Same(ads, rig.T.Runtime.Find<ShopUI>()!.adsHelper);
        Assert.Equal(1, global::Services.Ads.AdsTally.Of(rig.T.Runtime).Rewarded.Requested);
    }

    [Fact]
    public void The_menu_s_loading_cover_and_connection_warnings_come_when_asked()
    {
        using var rig = new MenuRig();
        // Capture has to start before the LoadingActive calls, whose log lines are checked below.
        rig.T.Logger.StartCapture();
        Assert.False(rig.Menu.loading!.ActiveSelf);
        rig.Menu.LoadingActive(true);
        Assert.True(rig.Menu.loading.ActiveSelf);
        rig.Menu.LoadingActive(false);
        Assert.False(rig.Menu.loading.ActiveSelf);
        Assert.True(rig.T.Logger.Contains(LogLevel.Info, "LoadingActive True"));
        Assert.True(rig.T.Logger.Contains(LogLevel.Info, "LoadingActive False"));

        rig.Menu.InernetErrorVisual();
        rig.Menu.InernetErrorVisual();
        rig.T.Frame();
        // Two calls must leave two warnings directly under the menu: the second neither replaces
        // nor reuses the first.
        Assert.Equal(2, rig.Menu.Transform.Children.Count(c => c.SceneObject.GetComponent<InternetConnectionError>() != null));
    }

    [Theory]
    [InlineData(false, "market://details?id=com.qev.getaway")]
    [InlineData(true, "https://play.google.com/store/apps/details?id=com.qev.getaway")]
    public void Rating_opens_the_store_application_and_the_store_s_web_page_when_that_fails(bool storeAppFails, string opened)
    {
        using var rig = new MenuRig();
        var links = (RecordingUrlOpener)rig.T.Runtime.Links;
        // With the store scheme failing, the market address must not appear among the opened ones,
        // so the web page stands there alone. Without it, the web page must not be opened as well.
        if (storeAppFails) links.FailingSchemes.Add(LinkRule.StoreScheme);
        rig.Menu.OpenSettingsUI();
        rig.Seconds(0.3);
        rig.Press("SettingsPanel/RateButton");
        Assert.Equal(new[] { opened }, links.Opened);
    }

    [Fact]
    public void About_opens_the_maker_s_page_from_the_build_s_settings()
    {
        using var rig = new MenuRig();
        var settings = rig.T.Runtime.Find<SettingsUI>()!;
        Assert.Equal(MenuLinks.Read(rig.T.Runtime).aboutUrl, settings.links.aboutUrl);
        settings.OpenAboutURL();
        Assert.Equal(new[] { "https://qev-games.example/about" }, ((RecordingUrlOpener)rig.T.Runtime.Links).Opened);
    }

    /// <summary>
    /// Each setting is switched off alone in one row, so reading the wrong key for a toggle would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void The_toggles_show_the_stored_settings_when_the_panel_is_made(int sounds, int music, bool soundsOn, bool musicOn)
    {
        using var rig = new MenuRig(p =>
        {
            p.SetInt("Sounds", sounds);
            p.SetInt("Music", music);
        });
        rig.Seconds(0.2);
        var settings = rig.T.Runtime.Find<SettingsUI>()!;
        Assert.Equal(soundsOn, settings.sounds!.currentState);
        Assert.Equal(musicOn, settings.music!.currentState);
        var knob = settings.sounds.toggleGreen!.AnchoredPosition;
        Assert.Equal(soundsOn ? settings.sounds.togglePositionOn : settings.sounds.togglePositionOff, knob);
        // Green and brown are opposites: on is green alpha 1 and brown 0, off the reverse. The
        // knob must already stand at its end.
        Assert.Equal(soundsOn ? 1f : 0f, settings.sounds.greenBackImage!.Color.A, 3);
        Assert.Equal(soundsOn ? 0f : 1f, settings.sounds.brownBlackImage!.Color.A, 3);
    }

    [Fact]
    public void A_second_press_within_the_slide_turns_the_knob_and_the_colours_back_from_where_they_are()
    {
        using var rig = new MenuRig();
        rig.Seconds(0.2);
        var toggle = rig.T.Runtime.Find<SettingsUI>()!.sounds!;
        toggle.ChangeState();
        // Three frames leave the slide unfinished. The two range checks below prove that, since
        // the rest of the test means nothing if the knob already stands at an end.
        rig.T.Frame(3);
        var midway = toggle.toggleGreen!.AnchoredPosition;
        float greenMidway = toggle.greenBackImage!.Color.A;
        Assert.InRange(midway.X, toggle.togglePositionOff.X + 1f, toggle.togglePositionOn.X - 1f);
        Assert.InRange(greenMidway, 0.01f, 0.99f);

        toggle.ChangeState();
        var path = new List<float>();
        var green = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            rig.T.Frame();
            path.Add(toggle.toggleGreen.AnchoredPosition.X);
            green.Add(toggle.greenBackImage.Color.A);
        }
        // The colours turn back from where they were, not from either end.
        Assert.InRange(green[0], greenMidway + 0.05f, 0.99f);
        // Sorting changes nothing only if the green never fades on the way back.
        Assert.Equal(green.OrderBy(a => a), green);
        Assert.True(toggle.currentState);
        // The knob may not go on towards off after the second press; the small margin allows for
        // float rounding.
        Assert.All(path, x => Assert.True(x >= midway.X - 1e-3f));
        Assert.Equal(toggle.togglePositionOn, toggle.toggleGreen.AnchoredPosition);
        Assert.Equal(toggle.toggleGreen.AnchoredPosition, toggle.toggleBrown!.AnchoredPosition);
        Assert.Equal(1f, toggle.greenBackImage.Color.A, 3);
        Assert.Equal(0f, toggle.brownToggle!.Color.A, 3);
    }

    /// <summary>The energy of the mix over the next half second.</summary>
    private static double Energy(MenuRig rig, Action act)
    {
        // The sink is attached before the action so that the first samples of a click are counted.
        // Energy is the sum of squares: samples 0.5 and -0.5 give 0.25 + 0.25 = 0.5, where a plain
        // sum would cancel to 0.
        var sink = new Collect();
        AudioMixer.Of(rig.T.Runtime).AddSink(sink);
        act();
        rig.Seconds(0.5);
        AudioMixer.Of(rig.T.Runtime).RemoveSink(sink);
        return sink.Samples.Sum(s => (double)s * s);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Switching_sounds_either_way_is_heard_as_exactly_one_click(int stored)
    {
        double oneClick;
        // Measures one click as the reference, with music off so that nothing else adds to the
        // mix. This rig is closed before the next is made, because the sound controller is reached
        // through a static instance.
        using (var alone = new MenuRig(p => p.SetInt("Music", 0)))
        {
            alone.Seconds(0.5);
            oneClick = Energy(alone, () => SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.toggle));
        }
        using var rig = new MenuRig(p =>
        {
            p.SetInt("Music", 0);
            p.SetInt("Sounds", stored);
        });
        rig.Seconds(0.5);
        var settings = rig.T.Runtime.Find<SettingsUI>()!;

        double heard = Energy(rig, settings.OffOnSound);

        // An inaudible reference would make the ratio below meaningless.
        Assert.True(oneClick > 0.01);
        Assert.Equal(1 - stored, rig.Prefs.GetInt("Sounds", -1));
        Assert.Equal(1 - stored, SoundManager.Of(rig.T.Runtime).GlobalSoundVolume);
        // Two equal clicks in step would double the amplitude and give about four times the
        // energy, far outside this range; silence would give 0. With 1 stored, the click must be
        // heard although sounds end up off.
        Assert.InRange(heard / oneClick, 0.99, 1.01);
        Assert.Equal(stored == 1, !settings.sounds!.currentState);
    }

    [Fact]
    public void Switching_music_off_with_sounds_on_plays_two_clicks_at_once_and_silences_the_music()
    {
        using var rig = new MenuRig();
        rig.Seconds(1.5);
        var settings = rig.T.Runtime.Find<SettingsUI>()!;
        var mixer = AudioMixer.Of(rig.T.Runtime);
        int voices = mixer.VoiceCount;

        settings.OffOnMusic();

        // Read before any frame runs: both clicks have started, and no earlier voice has gone yet.
        Assert.Equal(voices + 2, mixer.VoiceCount);
        Assert.True(MenuRig.Playing(SoundConstant.Sounds.toggle));
        Assert.Equal(0, rig.Prefs.GetInt("Music", -1));
        Assert.Equal(0f, SoundManager.Of(rig.T.Runtime).GlobalMusicVolume);
        Assert.False(settings.music!.currentState);
        rig.Seconds(0.2);
        Assert.Equal(settings.music.togglePositionOff, settings.music.toggleGreen!.AnchoredPosition);
    }

    private sealed class Collect : IAudioSink
    {
        public List<float> Samples { get; } = new();

        /// <summary>
        /// The span is only valid during the call, so its samples are copied.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }
}
