/*
 * Collects the menu's state into a JSON object, taking the panel and viewed car from live
 * components and the rest from saved preferences.
 */
using System.Text.Json.Nodes;
using Engine.Core;

/// <summary>The state of the menu, for the headless run's report; null outside the menu.</summary>
public static class MenuReport
{
    public static JsonObject? Describe(Runtime runtime)
    {
        var menu = runtime.Find<MenuUI>();
        if (menu == null) return null;
        var report = new JsonObject
        {
            ["panel"] = menu.currentCanvas?.SceneObject.Name,
            ["balance"] = runtime.Preferences.GetInt(SkinsUI.PLAYER_MONEY_KEY, 0),
            ["selectedCar"] = runtime.Preferences.GetInt(SkinsUI.CURRENT_CAR_KEY, 0),
        };
        var owned = new JsonArray();
        // The last id is itself a car, hence the inclusive bound.
        for (int id = 0; id <= SkinsUI.LAST_CAR_ID; id++)
        {
            // An unsaved key reads as 0, so that car is left out.
            if (runtime.Preferences.GetInt(SkinsUI.OwnedKey(id), 0) == 1) owned.Add((JsonNode)id);
        }
        report["ownedCars"] = owned;
        // Without a SkinsUI the key is absent, not null.
        if (runtime.Find<SkinsUI>() is SkinsUI garage) report["viewedCar"] = garage.currentStateId;
        return report;
    }
}
