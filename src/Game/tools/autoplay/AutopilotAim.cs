using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

/// <summary>Where the autopilot wants to go this frame, and why.</summary>
public readonly record struct AutopilotGoal(Vector3 Point, AutopilotGoal.Kind Reason, SceneObject? IgnoredRoot = null)
{
    public enum Kind
    {
        /// <summary>The current checkpoint.</summary>
        Checkpoint,

        /// <summary>The finish truck is placed, and the car is not yet behind its plate: round to a spot behind it.</summary>
        TruckStaging,

        /// <summary>Behind the plate: onto its line, heading +z.</summary>
        TruckLine,

        /// <summary>A bonus platform's coin.</summary>
        Coin,

        /// <summary>A pickup close ahead (a heart while hearts are short, a coin, a coin bag).</summary>
        Pickup,

        /// <summary>Nothing to reach yet (a time level's timer runs): along the road towards +z.</summary>
        Cruise,
    }
}

/// <summary>
/// Chooses the autopilot's goal: the finish truck's plate once it exists, entered from behind along its line
/// so that the car heads +z on it; else the current checkpoint; on a bonus platform the best coin; on the way,
/// a pickup close ahead; with nothing to reach, on along the nearest road towards +z.
/// </summary>
public sealed class AutopilotAim
{
    // Kept so choosing a goal each frame allocates nothing.
    private readonly List<SceneObject> _tagged = new();

    /// <summary>The spot behind the plate the car rounds to, and from where it drives the plate's line.</summary>
    public const float STAGING_BACK = 18f;

    /// <summary>How far ahead along the plate's line the car aims once behind it.</summary>
    public const float LINE_LOOK_AHEAD = 8f;

    /// <summary>The tangent of the cone behind the plate (25 degrees) from which the car drives straight at it.</summary>
    public const float DIRECT_CONE_TAN = 0.466f;

    /// <summary>Sideways from the truck, the staging detour when the car is level with it or ahead.</summary>
    public const float TRUCK_SIDE = 12f;

    /// <summary>A coin or coin bag this near and within <see cref="PICKUP_ANGLE"/> of the heading is worth the detour.</summary>
    public const float PICKUP_REACH = 10f;

    public const float PICKUP_ANGLE = 30f;

    /// <summary>While the car has fewer hearts than this, hearts are fetched from farther away.</summary>
    public const int WANTED_HEARTS = 3;

    public const float HEART_REACH = 70f;

    private const float RoadPitch = ChunkLogic.PITCH;
    private const float CruiseAhead = 30f;

    public AutopilotGoal Choose(Runtime runtime, GameController controller, PlayerCar car)
    {
        var position = car.Transform.Position;
        runtime.FindObjectsWithTag(Constant.finishPlate, _tagged);
        if (_tagged.Count > 0) return ToPlate(position, _tagged[0].Transform.Position, _tagged[0].Transform.Root.SceneObject);

        AutopilotGoal? goal = null;
        if (controller.curretLevelType == GameController.levelType.bonusLevel)
        {
            if (Best(runtime, Constant.coin, car.Transform, float.PositiveInfinity, 180f) is Vector3 coin) return new AutopilotGoal(coin, AutopilotGoal.Kind.Coin);
        }
        else if (controller.currentTarget is Transform target && !target.SceneObject.IsDestroyed)
        {
            goal = new AutopilotGoal(target.Position, AutopilotGoal.Kind.Checkpoint);
        }
        goal ??= Cruise(position);

        // Short of hearts, a heart comes first: the level is lost without them, a checkpoint can wait.
        if (car.health < WANTED_HEARTS && Best(runtime, Constant.heart, car.Transform, HEART_REACH, 180f) is Vector3 heart)
        {
            return new AutopilotGoal(heart, AutopilotGoal.Kind.Pickup);
        }
        if (Pickup(runtime, car.Transform) is Vector3 pickup && Flat(pickup - position).Length() < Flat(goal.Value.Point - position).Length())
        {
            return new AutopilotGoal(pickup, AutopilotGoal.Kind.Pickup);
        }
        return goal.Value;
    }

    /// <summary>
    /// The way onto the plate: the car must reach the plate's line (its x) far enough behind it to be
    /// heading +z when it gets there; until it is, it makes for a spot behind the plate, round the side of the
    /// truck when it is level with it or ahead.
    /// </summary>
    public static AutopilotGoal ToPlate(Vector3 car, Vector3 plate, SceneObject truck)
    {
        float behind = plate.Z - car.Z;
        float aside = MathF.Abs(plate.X - car.X);
        // The plate takes a car heading within 35 degrees of +z: from inside a narrower cone, straight at it.
        if (behind > 2f && aside < behind * DIRECT_CONE_TAN)
        {
            return new AutopilotGoal(new Vector3(plate.X, plate.Y, plate.Z + 2f), AutopilotGoal.Kind.TruckLine, truck);
        }
        if (behind > aside * 0.8f + 4f)
        {
            float ahead = Math.Clamp(behind, 4f, LINE_LOOK_AHEAD);
            return new AutopilotGoal(new Vector3(plate.X, plate.Y, car.Z + ahead), AutopilotGoal.Kind.TruckLine, truck);
        }
        var staging = new Vector3(plate.X, plate.Y, plate.Z - STAGING_BACK);
        if (behind < 3f && aside < TRUCK_SIDE)
        {
            float side = car.X >= plate.X ? 1f : -1f;
            staging = new Vector3(plate.X + side * TRUCK_SIDE, plate.Y, MathF.Min(car.Z, plate.Z) - 4f);
        }
        return new AutopilotGoal(staging, AutopilotGoal.Kind.TruckStaging);
    }

    /// <summary>With nothing to reach, on along the nearest road that runs along z.</summary>
    public static AutopilotGoal Cruise(Vector3 car)
    {
        float road = MathF.Round(car.X / RoadPitch) * RoadPitch;
        return new AutopilotGoal(new Vector3(road, car.Y, car.Z + CruiseAhead), AutopilotGoal.Kind.Cruise);
    }

    private Vector3? Pickup(Runtime runtime, Transform car) =>
        Best(runtime, Constant.moneyBag, car, PICKUP_REACH, PICKUP_ANGLE) ?? Best(runtime, Constant.coin, car, PICKUP_REACH, PICKUP_ANGLE);

    /// <summary>The object tagged <paramref name="tag"/> that is cheapest to reach: near, and little off the heading.</summary>
    private Vector3? Best(Runtime runtime, string tag, Transform car, float reach, float maxAngle)
    {
        Vector3? best = null;
        float bestCost = float.PositiveInfinity;
        float yaw = car.EulerAngles.Y;
        runtime.FindObjectsWithTag(tag, _tagged);
        foreach (var obj in _tagged)
        {
            var offset = Flat(obj.Transform.Position - car.Position);
            float distance = offset.Length();
            if (distance > reach || distance < 0.5f) continue;
            float angle = MathF.Abs(Angles.DeltaAngle(yaw, Angles.YawOf(offset)));
            if (angle > maxAngle) continue;
            float cost = distance * (1f + angle / 90f);
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = obj.Transform.Position;
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
