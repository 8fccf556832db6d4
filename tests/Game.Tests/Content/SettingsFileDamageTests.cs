using CsCheck;
using Engine.Core;
using Engine.Platform;
using Services.Ads;
using Services.Ads.Sdk;
using Testing;

namespace Game.Tests.Content;

/// <summary>
/// The shipped settings files (adverts, the stand-in advert SDK, the car catalogue, the menu's links), each
/// damaged in every way a file can be: reading one and using what it gave never throws, and whatever is
/// said about it is said in lines of one line each, the first naming the file.
/// </summary>
public sealed class SettingsFileDamageTests
{
    /// <summary>A settings file: where it lives, its member names, and what the game does with what it reads.</summary>
    public sealed record Settings(string Path, string[] Members, Action<Runtime> Use);

    private static readonly Settings[] All =
    [
        new(AdsSettings.ASSET_PATH, ["providers", "provider", "defaultProbability", "Android", "iOS", "AppID", "AutoStart", "EngineAds"], UseAdsSettings),
        new(IronSourceSdkSettings.ResourcePath, ["rewardedSeconds", "closeAtOnce"], r => _ = IronSourceSdkSettings.Load(r)),
        new(CarCatalogFile.PATH, ["cars", "price", "name"], r => _ = CarCatalogFile.Read(r, 4)),
        new(MenuLinks.PATH, ["storeWebHost", "storeIdentifier"], r => _ = (MenuLinks.Read(r).StoreAppLink, MenuLinks.Read(r).StoreWebLink)),
    ];

    public static TheoryData<int> Files => new(Enumerable.Range(0, All.Length));

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_settings_file_is_read_and_used_without_throwing_and_said_in_clear_lines(int file)
    {
        var settings = All[file];
        var shipped = File.ReadAllBytes(Path.Combine(ResourceStore.DefaultRoot, settings.Path + ".json"));
        SeededProperty.Check(Damage.Of(Gen.Const(shipped), settings.Members), bytes => ReadsAndUses(settings, bytes), iterations: 500, stream: 81 + (uint)file, print: Damage.Show);
    }

    // A member given as null where the reader expected a list, an object or a text. The property found the
    // car rows' and the menu link's (shrunk to these rows); the advert ones came from reading the readers.
    public static TheoryData<int, string> FoundByTheProperties => new()
    {
        { 0, "{\"providers\":null}" },
        { 0, "{\"providers\":[null]}" },
        { 0, "{\"providers\":[{\"provider\":\"EngineAds\",\"Android\":null}]}" },
        { 2, "{\"cars\":null}" },
        { 3, "{\"storeIdentifier\":null}" },
    };

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(int file, string text) => ReadsAndUses(All[file], System.Text.Encoding.UTF8.GetBytes(text));

    private static void ReadsAndUses(Settings settings, byte[] bytes)
    {
        using var resources = new TempFolder();
        var path = Path.Combine(resources.Path, settings.Path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        using var t = new TestRuntime(resourcesRoot: resources.Path);

        settings.Use(t.Runtime);

        var lines = t.Logger.Captured.Where(e => e.Level >= LogLevel.Warning).ToList();
        foreach (var line in lines) Damage.AssertOneClearLine(line.Message);
        if (lines.Count > 0) Assert.Contains(settings.Path, lines[0].Message);
    }

    private static void UseAdsSettings(Runtime runtime)
    {
        var manager = SceneObject.Create(runtime, "AdsManager").AddComponent<AdsManager>();
        manager.SetupProviders(AdsSettings.Load(runtime.Resources));
    }
}
