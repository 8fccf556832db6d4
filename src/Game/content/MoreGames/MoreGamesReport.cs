using System.Text.Json.Nodes;
using Engine.Core;
using QEV.Tools.MoreGames;

/// <summary>The more-games panel as the headless report gives it; null when no panel is loaded.</summary>
public static class MoreGamesReport
{
    public static JsonObject? Describe(Runtime runtime)
    {
        var panel = runtime.Find<MoreGames>();
        if (panel == null) return null;
        var tiles = new JsonArray();
        int pictures = 0;
        if (panel.Grid != null)
        {
            foreach (var child in panel.Grid.Transform.Children)
            {
                var item = child.SceneObject.GetComponent<GameItem>();
                if (item == null || item.IsDestroyed || !child.SceneObject.ActiveSelf) continue;
                bool picture = item.RawImage?.Texture != null;
                if (picture) pictures++;
                tiles.Add((JsonNode)new JsonObject
                {
                    ["name"] = item.data?.name,
                    ["static"] = item.isStatic,
                    ["picture"] = picture,
                    ["link"] = item.data?.CurrentPlatformLink(),
                });
            }
        }
        return new JsonObject
        {
            ["catalogue"] = panel.State.ToString(),
            // The built-in host's port changes from run to run; the report does not.
            ["host"] = runtime.FindService<CatalogueHost>()?.Root == GamesLoader.ROOT_LINK ? "built-in" : GamesLoader.ROOT_LINK,
            ["error"] = panel.LastError,
            ["tiles"] = tiles,
            ["picturesLoaded"] = pictures,
            // Fetches started: each picture once, however many tiles and games ask for it.
            ["picturesRequested"] = runtime.FindService<PictureLoads>()?.Started ?? 0,
            ["scroll"] = Math.Round(panel.SceneObject.GetComponentInChildren<Engine.Interface.ScrollView>()?.Offset ?? 0f, 1),
        };
    }
}
