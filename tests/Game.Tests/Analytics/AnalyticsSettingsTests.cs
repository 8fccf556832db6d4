/*
 * Checks how the analytics settings are read and handed on, from the shipped file, from one with
 * bad values and from none at all. Tests of the shipped file use the rig's runtime; the others
 * build a runtime over a temporary resources folder with RuntimeReading, which also hands back the
 * capturing logger. The developer key gets special care: it has to reach the AppsFlyer component,
 * and the log and the back-end files are searched to see that it does not turn up there.
 */
using Engine.Core;
using QEV.Services;
using QEV.Services.Backends;
using Testing;
using Facade = QEV.Services.Analytics;

namespace Game.Tests.Analytics;

public sealed class AnalyticsSettingsTests : IDisposable
{
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_shipped_settings_use_all_four_back_ends_and_a_well_formed_key()
    {
        var settings = AnalyticsSettings.Load(_rig.T.Runtime);

        // Compares type and switch row by row, so a different order fails as well as a different
        // set.
        Assert.Equal(AnalyticsModulesRegistry.GetDefaultModulesData().Select(r => (r.type, r.isEnable)), settings.modulesData!.Select(r => (r!.type, r.isEnable)));
        Assert.True(AnalyticsSettings.IsWellFormedKey(settings.AppsFlyerDevKey));
        Assert.DoesNotContain(_rig.T.Logger.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_developer_key_reaches_the_sdk_and_no_log_line_nor_file_of_the_run()
    {
        var runtime = _rig.T.Runtime;
        var key = AnalyticsSettings.Load(runtime).AppsFlyerDevKey;
        var analytics = AnalyticsObject.Create(runtime.Scenes.ActiveScene);
        _rig.T.Frame(60);
        Facade.SendLevelStart(1);
        runtime.SetApplicationPaused(true);
        runtime.Quit();

        Assert.Equal(key, analytics.AppsFlyerDevKey);
        Assert.Equal(key, analytics.SceneObject.GetComponent<AppsFlyerManager>()!.devKey);
        Assert.True(_rig.Backends.AppsFlyer.HasDevKey);
        Assert.True(_rig.Backends.AppsFlyer.IsStarted);
        Assert.False(_rig.Backends.AppsFlyer.IsDebug);
        Assert.Equal("com.qev.getaway", analytics.SceneObject.GetComponentInChildren<AppsFlyerCallbacks>()!.startedFor);
        Assert.Contains(_rig.T.Logger.Captured, e => e.Message == "[Analytic] Init - AppsFlyer");
        Assert.DoesNotContain(_rig.T.Logger.Captured, e => e.Message.Contains(key, StringComparison.Ordinal));
        // ReadAllText throws on a missing file, so this also requires each back-end to have
        // written one.
        foreach (var backend in _rig.Backends.All) Assert.DoesNotContain(key, File.ReadAllText(backend.File.Path!), StringComparison.Ordinal);
        // Disposed before its file is read, so the search covers what was logged up to the end of
        // the run.
        runtime.Logger.Dispose();
        Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(_rig.Folder.Path, Logger.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_malformed_key_is_warned_about_without_being_shown()
    {
        using var resources = new TempFolder();
        // This has 22 characters, so it is the hyphens that make it malformed and not the length.
        const string badKey = "not-a-key-but-a-secret";
        Directory.CreateDirectory(Path.Combine(resources.Path, "Analytics"));
        // With two dollar signs only doubled braces interpolate, so the single ones stay JSON. The
        // rows are a type by name, a null and a type by number without isEnable.
        File.WriteAllText(Path.Combine(resources.Path, "Analytics", "AnalyticsSettings.json"),
            $$"""{"modulesData":[{"type":"Firebase","isEnable":false},null,{"type":3}],"AppsFlyerDevKey":"{{badKey}}","firebaseCheckSeconds":2,"firebaseCheckResult":"UnavailableUpdating"}""");
        using var runtime = RuntimeReading(resources.Path, out var logger);

        var settings = AnalyticsSettings.Load(runtime);
        var firebase = AnalyticsBackends.Of(runtime).Firebase;
        // Carries the check's two settings to the back-end: 2 becomes a delay of two seconds, and
        // the text becomes the enum member of that name.
        settings.ApplyTo(firebase);

        // The null row keeps its place, and the last row reads as AppsFlyer, switched on because
        // isEnable is absent.
        Assert.Equal(new (AnalyticsModule.Type, bool)?[] { (AnalyticsModule.Type.Firebase, false), null, (AnalyticsModule.Type.AppsFlyer, true) },
            settings.modulesData!.Select(r => r == null ? ((AnalyticsModule.Type, bool)?)null : (r.type, r.isEnable)));
        Assert.Equal(TimeSpan.FromSeconds(2), firebase.CheckDelay);
        Assert.Equal(DependencyStatus.UnavailableUpdating, firebase.CheckResult);
        Assert.True(logger.Contains(LogLevel.Warning, "the AppsFlyer developer key is not 22 letters and digits"));
        Assert.DoesNotContain(logger.Captured, e => e.Message.Contains(badKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_settings_give_an_error_line_and_the_default_rows()
    {
        using var resources = new TempFolder();
        using var runtime = RuntimeReading(resources.Path, out var logger);

        var settings = AnalyticsSettings.Load(runtime);

        // Load does not fill in the default rows itself: they stay null, while the key is an empty
        // string and not null.
        Assert.Null(settings.modulesData);
        Assert.Equal("", settings.AppsFlyerDevKey);
        Assert.True(logger.Contains(LogLevel.Error, AnalyticsSettings.ResourcePath));
    }

    /// <summary>
    /// Capture starts before the runtime is built, so lines logged during its construction are kept
    /// too. The caller disposes the runtime.
    /// </summary>
    private static Runtime RuntimeReading(string resources, out Logger logger)
    {
        logger = new Logger { WriteToConsole = false };
        logger.StartCapture();
        return new Runtime(new RuntimeOptions { Logger = logger, ResourcesRoot = resources });
    }

    /// <summary>
    /// The cases sit at the edges: 22 characters pass, 21 and 23 fail, and so does a key of 22 with
    /// a hyphen in it.
    /// </summary>
    [Theory]
    [InlineData("Abc123Def456Ghi789Jkl0", true)]
    [InlineData("Abc123Def456Ghi789Jkl", false)]
    [InlineData("Abc123Def456Ghi789Jkl00", false)]
    [InlineData("Abc123Def456Ghi789Jk-0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_key_is_22_letters_and_digits(string? key, bool wellFormed) => Assert.Equal(wellFormed, AnalyticsSettings.IsWellFormedKey(key));
}
