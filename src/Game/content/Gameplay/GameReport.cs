/*
 * Gathers a snapshot of the running level into a JSON object by looking up live components in the
 * runtime. Describe writes the basic level state, then adds a section for each system it finds,
 * with Cops, Display and AddGoals building the larger ones. A missing component leads to an absent
 * key, a null or a zero depending on the section, so readers must allow for each. Nothing is
 * cached or changed here, and positions, distances and speeds pass through Round.
 */
using System.Text.Json.Nodes;
using Engine.Core;

/// <summary>The state of the running level, for the headless run's report; null outside a level.</summary>
public static class GameReport
{
    /// <summary>
    /// The GameController decides whether there is a level at all; without one, nothing else is
    /// looked up.
    /// </summary>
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
        // Without a spawner both keys are left out, which differs from a spawner that has no cops
        // alive, reported as 0.
        var spawner = runtime.Find<SpawnAroundCops>();
        if (spawner != null)
        {
            report["cops"] = Cops(spawner, controller.playerTransform);
            report["suvsSent"] = spawner.SuvsSent;
        }
        var helpful = runtime.Find<SpawnAroundHelpfullStuff>();
        if (helpful != null)
        {
            report["pickups"] = new JsonObject { ["placed"] = helpful.PickupsPlaced, ["taken"] = helpful.PickupsTaken };
        }
        var display = Display(runtime);
        if (display != null) report["display"] = display;
        // The section is skipped while there is no car or its object belongs to no scene, so a
        // reader must not count on "player" being there.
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
                ["car"] = car.SceneObject.Template?.Path,
            };
        }
        // The section stays while the arrow is hidden, but its place, direction and label become
        // null, so stale values are not mistaken for current ones.
        if (runtime.Find<TargetArrowUI>() is { } arrow)
        {
            report["arrow"] = new JsonObject
            {
                ["shown"] = arrow.Shown,
                ["at"] = arrow.Shown ? new JsonArray(Round(arrow.ScreenCentre.X), Round(arrow.ScreenCentre.Y)) : null,
                ["pointing"] = arrow.Shown ? new JsonArray(Round(arrow.Pointing.X), Round(arrow.Pointing.Y)) : null,
                ["distance"] = arrow.Shown ? arrow.distanceLabel?.Value : null,
            };
        }
        if (runtime.Find<PickupPopups>() is { } popups)
        {
            report["popups"] = new JsonObject
            {
                ["shown"] = popups.ShownCount,
                ["showing"] = new JsonArray(popups.Showing.Select(l => (JsonNode?)l.Value).ToArray()),
            };
        }
        AddGoals(runtime, controller, report);
        return report;
    }

    /// <summary>The cops alive now (dying ones left out), how many came and went, and how near the nearest is.</summary>
    internal static JsonObject Cops(SpawnAroundCops spawner, Transform? player)
    {
        // Counts only entries that are EnemyCar, not destroyed and not marked willBeDestroy; the
        // list may still hold others.
        int alive = 0;
        float nearest = float.PositiveInfinity;
        foreach (var car in spawner.allCops)
        {
            var cop = car as EnemyCar;
            if (cop == null || cop.IsDestroyed || cop.willBeDestroy) continue;
            alive++;
            // Measured in three dimensions, so height counts, unlike the odometer's ground
            // distance. Without a living player the cops are still counted, but nearest stays
            // infinite.
            if (player != null && !player.SceneObject.IsDestroyed) nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(cop.Transform.Position, player.Position));
        }
        // An infinite nearest becomes null, since JSON numbers cannot hold infinity. With two cops
        // at 12.346 and 30, the result is alive 2 and nearest 12.35.
        return new JsonObject
        {
            ["alive"] = alive,
            ["spawned"] = spawner.CopsSpawned,
            ["removed"] = spawner.CopsRemoved,
            ["collisions"] = spawner.CopCollisions,
            ["nearest"] = float.IsFinite(nearest) ? Round(nearest) : null,
        };
    }

    /// <summary>What the heads-up display shows: the heart and coin labels, the progress row and the timer bar's fill.</summary>
    internal static JsonObject? Display(Runtime runtime)
    {
        // Either counter is enough for a display section; if just one is found, the other's value
        // is null.
        var hearts = runtime.Find<HeartCountUI>();
        var coins = runtime.Find<MoneyCountUI>();
        if (hearts == null && coins == null) return null;
        var display = new JsonObject
        {
            ["hearts"] = hearts?.heartCount?.Value,
            ["coins"] = coins?.moneyCountText?.Value,
        };
        // GameplayCanvas builds the row with its layout group disabled and its bar inactive, so
        // progress is reported only once both are switched on.
        var progress = runtime.Find<DefaultLevelProgressUI>();
        if (progress != null && progress.layoutGroup is { IsActiveAndEnabled: true })
        {
            display["progress"] = new JsonObject { ["part"] = progress.currentState, ["of"] = progress.levelSize };
        }
        var timer = runtime.Find<TimerLevelLogic>();
        if (timer?.line != null && timer.line.SceneObject.ActiveInHierarchy)
        {
            // The fill is the line's width over its full length: with the canvas's 660 - 2 * 24 =
            // 612, a width of 306 gives 0.5. A length of zero yields 0 instead of a division that
            // JSON could not write.
            display["timerFill"] = Round(timer.lineLenght > 0f ? timer.line.SizeDelta.X / timer.lineLenght : 0f);
        }
        return display;
    }

    /// <summary>
    /// Widens to double before rounding, so 0.1f is written as 0.1 and not with the float's
    /// trailing digits. Ties go to the even digit: 0.125 becomes 0.12.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);

    /// <summary>How far the level's goals have come: checkpoints, the finish truck, and the run's wins and losses.</summary>
    private static void AddGoals(Runtime runtime, GameController controller, JsonObject report)
    {
        // These keys are written even when their source is missing: a level without
        // CheckpointLogic reads 0 of 0, and no tally reads as no wins and no losses.
        var checkpoints = runtime.Find<CheckpointLogic>();
        report["checkpoints"] = new JsonObject
        {
            ["reached"] = checkpoints?.currentLevelPart ?? 0,
            ["of"] = checkpoints?.levelSize ?? 0,
        };
        report["levelFailed"] = controller.LevelFailed;
        var tally = runtime.FindService<LevelTally>();
        report["levelsWon"] = tally?.LevelsWon ?? 0;
        report["levelsLost"] = tally?.LevelsLost ?? 0;
        // A truck counts as placed when an object with the plate's tag exists. Only the first one
        // found is measured.
        var plates = runtime.FindObjectsWithTag(Constant.finishPlate);
        var car = controller.playerTransform;
        // Taken to the plate's topmost ancestor, not the plate itself, so a car standing on the
        // plate does not read 0: in the template the plate lies 12.6 from the truck's origin. Null
        // when there is no plate or no living car.
        double? distance = plates.Count > 0 && car != null && !car.SceneObject.IsDestroyed
            ? Round(System.Numerics.Vector3.Distance(plates[0].Transform.Root.Position, car.Position))
            : null;
        report["truck"] = new JsonObject { ["placed"] = plates.Count > 0, ["distance"] = distance };
    }
}
