using System.Text.Json.Nodes;
using Engine.Core;

/// <summary>The state of the running level, for the headless run's report; null outside a level.</summary>
public static class GameReport
{
    public static JsonObject? Describe(Runtime runtime)
    {
        var controller = runtime.Find<GameController>();
        if (controller == null) return null;
        var report = new JsonObject
        {
            ["levelNumber"] = controller.LevelNumber,
            ["levelType"] = controller.curretLevelType.ToString(),
            ["difficulty"] = controller.currentDificulty.ToString(),
            ["dataFile"] = controller.LevelFile,
            ["started"] = controller.gameStarted,
            ["paused"] = controller.isPaused,
            ["levelComplete"] = controller.levelComplete,
            ["recentres"] = runtime.Find<ChunkLogic>()?.NetMoveCount ?? 0,
            ["coinsOfLevel"] = runtime.Find<CollectedMoneyOnLevel>()?.coinOnThisLevel ?? 0,
        };
        var car = controller.playerObject;
        if (car != null && car.SceneObject.Scene != null)
        {
            var p = car.Transform.Position;
            report["player"] = new JsonObject
            {
                ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
                ["yaw"] = Round(car.Transform.EulerAngles.Y),
                ["speed"] = Round(car.speed),
                ["hearts"] = car.health,
                ["grounded"] = car.groundChecker?.isGrounded ?? false,
                ["distance"] = Round(runtime.Find<DriveOdometer>()?.Distance ?? 0f),
            };
        }
        return report;
    }

    private static double Round(float v) => Math.Round(v, 2);
}
