/*
 * Checks how ad settings are read from JSON, how a row is judged and turned into a network
 * adapter, and what the manager does with the whole set. Each test gets its own runtime with one
 * AdsManager component in it. Some tests work on rows alone; others hand settings to
 * SetupProviders, or assign them and run a frame so that the manager starts by itself. Refusals
 * are seen through the errors the runtime's logger captures, not through exceptions.
 */
using Engine.Core;
using Engine.Platform;
using Services.Ads;
using Testing;

namespace Game.Tests.Services.Ads;

public sealed class AdsSettingsTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly AdsManager _manager;

    public AdsSettingsTests() => _manager = _t.Create("AdsManager").AddComponent<AdsManager>();

    public void Dispose()
    {
        // IsDebug is static and outlives the runtime, so it is put back here lest a value set in
        // one test reach the next.
        AdsManager.IsDebug = false;
        _t.Dispose();
    }

    /// <summary>
    /// Both platforms get the same id text but separate objects, so a test can tell by reference
    /// which one a row picked.
    /// </summary>
    private static AdsSettings.ProviderData Row(Provider provider, string appId = "app", float weight = 1f) =>
        new() { provider = provider, defaultProbability = weight, Android = new AdProviderID { AppID = appId }, iOS = new AdProviderID { AppID = appId } };

    private int Errors(string fragment) => _t.Logger.Captured.Count(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void The_games_settings_file_lists_each_network_once_and_every_row_is_usable()
    {
        var settings = AdsSettings.Load(new ResourceStore(ResourceStore.DefaultRoot));

        Assert.NotNull(settings);
        // Both sides are sorted, so the file may list networks in any order, yet a missing or
        // repeated one still makes the sequences differ.
        Assert.Equal(Enum.GetValues<Provider>().Where(p => p != Provider.None).Order(), settings.providers.Select(r => r.provider).Order());
        Assert.All(settings.providers, row => Assert.True(row.isValid));
        Assert.Contains(settings.providers, row => row.defaultProbability > 0);
        Assert.True(settings.AutoStart);
        Assert.Equal(0, _t.Logger.ErrorCount);
    }

    [Fact]
    public void A_settings_text_names_its_networks_and_an_unknown_network_is_an_error()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Ads"));
        File.WriteAllText(folder.File("Ads/Good.json"), """{ "providers": [ { "provider": "AdMob", "defaultProbability": 2.5, "Android": { "AppID": "a" } } ], "AutoStart": false }""");
        // A network name outside the enum makes the whole load return null with one logged error
        // naming the resource, rather than a row with a default network.
        File.WriteAllText(folder.File("Ads/Bad.json"), """{ "providers": [ { "provider": "Nowhere" } ] }""");
        var resources = new ResourceStore(folder.Path);

        var good = AdsSettings.Load(resources, "Ads/Good");
        var bad = AdsSettings.Load(resources, "Ads/Bad");

        Assert.NotNull(good);
        var row = Assert.Single(good.providers);
        Assert.Equal((Provider.AdMob, 2.5f, "a"), (row.provider, row.defaultProbability, row.Android.AppID));
        // The text leaves out iOS and PreloadInterstitial: the first still yields an object with
        // an empty AppID, the second yields false.
        Assert.Equal("", row.iOS.AppID);
        Assert.False(good.AutoStart);
        Assert.False(good.PreloadInterstitial);
        Assert.Null(bad);
        Assert.Equal(1, Errors("Ads/Bad"));
    }

    [Theory]
    [InlineData(Provider.IronSource, "app", true)]
    [InlineData(Provider.None, "app", false)]
    [InlineData(Provider.AdMob, "", false)]
    public void A_row_is_valid_with_a_network_and_an_application_id_for_this_platform(Provider provider, string appId, bool valid)
    {
        var row = Row(provider, appId);

        Assert.Equal(valid, row.isValid);
        // Under test the current platform resolves to the Android ids, so those decide isValid
        // here.
        Assert.Same(row.Android, row.CurrentPlatformID);
    }

    [Theory]
    [InlineData(Provider.EngineAds, typeof(EngineAdsProvider))]
    [InlineData(Provider.AdMob, typeof(AdMobProvider))]
    [InlineData(Provider.AdColony, typeof(AdColonyProvider))]
    [InlineData(Provider.IronSource, typeof(IronSourceProvider))]
    [InlineData(Provider.FacebookAdNetwork, typeof(FacebookAdNetworkProvider))]
    public void A_row_makes_the_adapter_of_its_network_with_its_weight_and_identifiers(Provider provider, Type adapterType)
    {
        var row = Row(provider, weight: 0.75f);

        var adapter = row.GetNewProviderInstance(_manager);

        Assert.IsType(adapterType, adapter);
        Assert.Equal(provider, adapter!.provider);
        Assert.Equal(provider.ToString(), adapter.Name);
        Assert.Equal(0.75f, adapter.GetProbability());
        Assert.Same(row.CurrentPlatformID, adapter.ids);
        Assert.Same(_manager, adapter.manager);
        Assert.Same(adapter, adapter.This());
        Assert.Null(Row(Provider.None).GetNewProviderInstance(_manager));
    }

    [Fact]
    public void Valid_rows_become_adapters_in_their_order_and_the_others_are_left_out()
    {
        // The IronSource row with an empty id is dropped before duplicates are looked for, so the
        // valid IronSource row at the end is kept and no error is logged.
        var settings = new AdsSettings { providers = { Row(Provider.AdMob), Row(Provider.None), Row(Provider.IronSource, appId: ""), Row(Provider.EngineAds), Row(Provider.IronSource) } };

        _manager.SetupProviders(settings);

        Assert.Equal(new[] { Provider.AdMob, Provider.EngineAds, Provider.IronSource }, _manager.providers.Keys);
        Assert.Equal(0, _t.Logger.ErrorCount);
    }

    [Fact]
    public void A_network_listed_twice_refuses_the_settings_with_one_clear_error()
    {
        var settings = new AdsSettings { providers = { Row(Provider.IronSource), Row(Provider.AdMob), Row(Provider.IronSource, weight: 5f) } };
        _manager.settings = settings;

        _manager.SetupProviders(settings);

        // One duplicate refuses the whole set: AdMob, listed just once, is not set up either.
        Assert.Empty(_manager.providers);
        Assert.Empty(_manager.listInterstitials.List);
        Assert.Equal(1, Errors("Ad settings refused: IronSource listed more than once"));
        Assert.Equal(1, _t.Logger.ErrorCount);

        // Ready-made adapters skip the rows but obey the same rule of one adapter per network.
        _manager.SetupCustomProviders(new List<AdProviderBase> { new FakeAdapter(_manager, Provider.AdMob), new FakeAdapter(_manager, Provider.AdMob) });
        Assert.Empty(_manager.providers);
        Assert.Equal(1, Errors("Ad settings refused: AdMob listed more than once"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_manager_starts_by_itself_only_when_its_settings_say_so(bool autoStart, bool initialised)
    {
        // Settings must be in place before the first frame, since that frame is when the manager
        // decides whether to start.
        _manager.settings = new AdsSettings { AutoStart = autoStart };

        _t.Frame();

        Assert.Equal(initialised, _manager.isInitialized);
    }

    [Fact]
    public void A_manager_without_settings_says_so_and_shows_nothing()
    {
        _t.Frame();

        Assert.Equal(1, Errors("AdsManager on 'AdsManager' has no settings"));
        var failures = new List<string>();
        // With no settings the request does not throw; the failure callback receives "NoAds".
        _manager.ShowAd(AdType.Interstitial, null, failures.Add);
        Assert.Equal(new[] { "NoAds" }, failures);
        Assert.False(_manager.isInitialized);
    }
}
