/*
 * Presses the buttons of the Demo panel in its own scene and checks the texts, button states and
 * log lines that follow. The constructor loads the scene and runs a frame before looking the panel
 * up. Each test then starts the adverts, loads one and shows it, with a second of simulated time
 * after each start and load so that the SDK's delayed reports can arrive.
 */
using Engine.Core;
using Engine.Interface;
using Game.Tests.Support;
using Services.Ads;
using Services.Ads.Sdk;
using Testing;

namespace Game.Tests.Ads;

/// <summary>The advert test panel in its development scene, pressed as a person would.</summary>
public sealed class DemoPanelTests : IDisposable
{
    private readonly GameRun _run = new(seed: 5);

    public DemoPanelTests()
    {
        T.Runtime.Scenes.LoadNow(AdsDemoScene.Name);
        T.Frame();
        Demo = T.Runtime.Find<Demo>()!;
    }

    private Demo Demo { get; }

    private TestRuntime T => _run.T;

    public void Dispose()
    {
        // The flag is static and the demo scene leaves it on, so it would otherwise carry over
        // into later tests.
        AdsManager.IsDebug = false;
        _run.Dispose();
    }

    private void Press(Button? button) => _run.Press(button!.SceneObject);

    [Fact]
    public void The_panel_waits_for_its_start_button_and_then_shows_each_kind_s_network_and_state()
    {
        Assert.True(AdsManager.IsDebug);
        Assert.Equal("INIT:\nFalse", Demo.initText!.Value);
        Assert.True(Demo.initButton!.Interactable);
        Assert.False(Demo.showBannerButton!.Interactable);

        Press(Demo.initButton);
        T.Host.RunSeconds(1);
        Press(Demo.loadInterstitialButton);
        T.Host.RunSeconds(1);

        Assert.Equal("INIT:\nTrue", Demo.initText.Value);
        Assert.False(Demo.initButton.Interactable);
        Assert.Equal("INTERSTITIAL:\nIronSource (Ready)", Demo.interstitialText!.Value);
        // Once an advert is ready the two buttons swap: loading is locked and showing is unlocked.
        Assert.False(Demo.loadInterstitialButton!.Interactable);
        Assert.True(Demo.showInterstitialButton!.Interactable);
        Assert.True(T.Logger.Contains(LogLevel.Warning, "[DEMO] Interstitial state: Ready"));
    }

    [Fact]
    public void A_shown_interstitial_writes_its_network_in_green_and_the_banner_button_turns_into_hide()
    {
        Press(Demo.initButton);
        T.Host.RunSeconds(1);
        Press(Demo.loadInterstitialButton);
        T.Host.RunSeconds(1);
        Press(Demo.showInterstitialButton);
        T.Frame(3);

        // Result keeps the colour markup, while the text on the panel holds the bare sentence.
        Assert.Equal("<color=\"green\">IronSource Interstitial Showed!</color>", Demo.Result);
        Assert.Equal("IronSource Interstitial Showed!", Demo.resultText!.Value);
        Assert.True(T.Logger.Contains(LogLevel.Warning, "[DEMO] Interstitial state: Finished"));

        Press(Demo.loadBannerButton);
        T.Host.RunSeconds(1);
        // A banner goes on screen as soon as it has loaded, without a press on show. That is why
        // the show button already reads Hide and the next press on it hides the banner.
        Assert.Equal("BANNER:\nIronSource (Showing)", Demo.bannerText!.Value);
        Assert.Equal("Hide", Demo.showBannerLabel!.Value);
        Press(Demo.showBannerButton);
        Assert.Equal("BANNER:\nIronSource (Finished)", Demo.bannerText.Value);
        Assert.Equal("Show", Demo.showBannerLabel.Value);
        Assert.False(IronSourceSdk.Of(T.Runtime).BannerVisible);
    }
}
