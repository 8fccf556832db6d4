/*
 * Checks what the menu scene holds besides its main panels: the catalogue of other games, the
 * analytics object and the notification manager. The catalogue test follows the panel from its
 * static tiles, before anything is asked for, to the loaded list after the tile is pressed. The
 * layout test compares boxes in screen pixels at several screen sizes. The last test passes
 * through the menu twice in one run and counts the consent event at each analytics back end.
 */
using Game.Tests.Support;
using QEV.Services;
using QEV.Services.Backends;
using QEV.Tools.MoreGames;
using Panel = QEV.Tools.MoreGames.MoreGames;

namespace Game.Tests.Menu;

/// <summary>What the menu scene holds besides its panels: the catalogue panel in its slot, analytics and notifications.</summary>
public sealed class MenuServicesTests : IDisposable
{
    /// <summary>
    /// The catalogue data is cleared through the class and belongs to no rig, so it is emptied
    /// before and after each test to keep one test's catalogue from reaching the next.
    /// </summary>
    public MenuServicesTests() => GamesLoader.ClearApiData();

    public void Dispose() => GamesLoader.ClearApiData();

    /// <summary>
    /// Tiles come in the order of the grid's children, so comparing their names checks the order
    /// too.
    /// </summary>
    private static List<GameItem> Tiles(Panel panel) => panel.Grid!.Transform.Children.Select(c => c.SceneObject.GetComponent<GameItem>()!).ToList();

    [Fact]
    public void The_more_games_tile_opens_the_panel_in_its_slot_and_only_then_loads_the_built_in_catalogue()
    {
        using var rig = new MenuRig();
        // The host is chosen before the panel opens, because opening it is what asks for the
        // catalogue.
        Assert.True(CatalogueHost.Use(rig.T.Runtime, null));
        var panel = rig.Element($"MoreGamesPanel/{MenuSettingsPanel.MoreGamesSlot}").GetComponent<Panel>()!;
        // Half a second with the panel closed shows that time alone starts no loading: the state
        // stays unasked, no request is sent and the tiles keep their static names.
        rig.Seconds(0.5);
        Assert.Equal(CatalogueState.NotAsked, panel.State);
        Assert.Equal(0, Engine.Platform.HttpService.Of(rig.T.Runtime).Sent);
        Assert.Equal(MoreGamesPanel.StaticGames, Tiles(panel).Select(t => t.data!.name));

        rig.Press("MainPanel/MoreGamesHolder/MoreGamesButton");
        // The loop waits for the loaded state and also for a texture on every tile, since the list
        // can be there before its pictures. It stops after 60 frames, and the checks below then
        // fail.
        for (int i = 0; i < 60 && !(panel.State == CatalogueState.Loaded && Tiles(panel).All(t => t.RawImage!.Texture != null)); i++) rig.T.Frame();
        rig.Seconds(0.3);

        Assert.Same(rig.Menu.moreGamesCanvas, rig.Menu.currentCanvas);
        Assert.True(rig.Menu.moreGamesCanvas!.Enabled);
        Assert.Equal(CatalogueState.Loaded, panel.State);
        Assert.False(panel.LoadingIndicator!.ActiveSelf);
        Assert.Equal(["Fruit Cannon", "Paper Pilot", "Moon Miner", "Block Chef", "Sky Hopper", "Tiny Harbor"], Tiles(panel).Select(t => t.data!.name));
        Assert.All(Tiles(panel), t => Assert.NotNull(t.RawImage!.Texture));
        Assert.Equal(0, rig.T.Logger.ErrorCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void The_catalogue_panel_stands_between_the_title_and_the_back_button_in_a_column_of_the_reference_width(int width, int height)
    {
        using var rig = new MenuRig(screen: new System.Numerics.Vector2(width, height));
        var slot = ScreenBox(rig.Element($"MoreGamesPanel/{MenuSettingsPanel.MoreGamesSlot}"));
        var title = ScreenBox(rig.Element("MoreGamesPanel/Title"));
        var back = ScreenBox(rig.Element("MoreGamesPanel/BackButton"));
        var canvas = rig.Menu.SceneObject.GetComponent<Engine.Interface.Canvas>()!;

        // Screen y grows downwards, so the panel is clear of the title when its top is at or below
        // the title's bottom.
        Assert.True(slot.Top >= title.Bottom, $"the panel's top {slot.Top} is over the title, which ends at {title.Bottom}");
        Assert.True(slot.Bottom <= back.Top, $"the panel's bottom {slot.Bottom} is over the back button at {back.Top}");
        // Dividing by the canvas scale turns screen pixels into canvas units, so one expected
        // width holds for all three screens.
        Assert.Equal(MenuSettingsPanel.SlotWidth, (slot.Right - slot.Left) / canvas.ScaleFactor, 1);
        Assert.Equal(width / 2f, (slot.Left + slot.Right) / 2f, 1);
    }

    /// <summary>An element's box in screen pixels (y down).</summary>
    private static (float Left, float Right, float Top, float Bottom) ScreenBox(Engine.Core.SceneObject element)
    {
        // Taking the least and greatest of the corners gives the box whatever order they come in.
        var corners = Engine.Interface.RectTransform.Of(element).ScreenCorners();
        return (corners.Min(c => c.X), corners.Max(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    [Fact]
    public void The_menu_holds_the_analytics_facade_and_the_notification_manager()
    {
        using var rig = new MenuRig();

        Assert.True(QEV.Services.Analytics.IsInit);
        var analytics = rig.T.Runtime.FindObject(AnalyticsObject.Name)!;
        Assert.NotNull(analytics.GetComponent<AppTracking>());
        // The scene is compared as well, which shows that the object lives in the menu scene and
        // not in another one.
        Assert.Same(rig.T.Runtime.Scenes.ActiveScene, analytics.Scene);
        var notifications = rig.T.Runtime.Find<NotificationsManager>()!;
        Assert.Equal(NotificationContent.ObjectName, notifications.SceneObject.Name);
        Assert.Same(rig.T.Runtime.Scenes.ActiveScene, notifications.SceneObject.Scene);
    }

    [Fact]
    public void The_tracking_consent_is_reported_to_every_back_end_once_in_a_run_through_the_menu_twice()
    {
        using var run = new GameRun();
        var t = run.T;
        t.Runtime.Scenes.LoadNow(PreloaderScene.Name);
        // The preloader moves on after half a second, so the limit of 60 frames is enough to reach
        // the menu for the first time.
        for (int i = 0; i < 60 && t.Runtime.Scenes.ActiveScene.Name != MenuScene.Name; i++) t.Frame();
        t.Frame();
        run.StartLevel(0);
        // Leaving for a level and loading the menu again makes the second visit, on which the
        // consent must not be reported again.
        t.Runtime.Scenes.LoadNow(MenuScene.Name);
        t.Frame(2);

        var backends = AnalyticsBackends.Of(t.Runtime).All.ToList();
        // The loop at the end would pass over an empty list without checking anything, so there
        // must be at least one back end.
        Assert.NotEmpty(backends);
        // Firebase holds its events until its dependency check answers on a worker thread.
        int Reported(string name) => backends.Single(b => b.Name == name).SentByEvent().SingleOrDefault(e => e.Key == AppTracking.EVENT_TRACKING_DISABLED).Value;
        // The count for Firebase has to be waited for before the exact check; otherwise the loop
        // could read 0 while the event is still held back.
        Assert.True(t.Host.RunUntil(() => Reported("firebase") > 0, 30), "Firebase never got the consent");
        foreach (var backend in backends)
        {
            // An event that was never sent counts as 0, so asking for exactly 1 rules out both a
            // missing report and a repeated one.
            Assert.True(Reported(backend.Name) == 1, backend.Name + ": " + string.Join(", ", backend.SentByEvent()));
        }
    }
}
