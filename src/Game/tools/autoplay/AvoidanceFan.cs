using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

/// <summary>
/// The autopilot's eyes: a fan of headings round the car's own, each probed with parallel rays across a car's
/// width, and a look down a few units along it for ground. It chooses the heading closest to the wanted one
/// that is clear of walls, obstacles, buildings and cars ahead, that keeps away from cops and SUVs close by,
/// and that does not run off an edge. Sloped surfaces (ramps) count as road.
/// </summary>
public sealed class AvoidanceFan
{
    /// <summary>How far ahead the rays look; at cruise speed about a second.</summary>
    public const float LOOK_AHEAD = 16f;

    /// <summary>
    /// Half the width of the corridor the side rays probe: the car's wheels reach 1.2 units out from its
    /// middle, and a car passing a building's corner that close clips it and is thrown back.
    /// </summary>
    public const float HALF_WIDTH = 1.5f;

    /// <summary>
    /// Rays across the corridor, evenly from edge to edge: 0.75 apart, close enough that a cone or a tree
    /// trunk (0.8 wide) cannot slip between two of them.
    /// </summary>
    public const int RAYS_ACROSS = 5;

    public const float RAY_HEIGHT = 0.5f;

    /// <summary>The fan spans this far to either side of the car's heading, in steps of <see cref="STEP"/>.</summary>
    public const float SPAN = 90f;

    public const float STEP = 15f;

    /// <summary>A surface whose normal rises more steeply than this is driven over, not avoided.</summary>
    public const float SLOPE_NORMAL_Y = 0.6f;

    /// <summary>Cops and SUVs nearer than this are watched: where each heading would take the car past them.</summary>
    public const float CAR_RADIUS = 30f;

    /// <summary>How far ahead in time a meeting with a cop or an SUV is foreseen, and in what steps.</summary>
    public const float MEETING_HORIZON = 1.5f;

    public const float PREDICTION_STEP = 0.1f;

    /// <summary>Passing a car closer than this (centre to centre: two cars are about 4 units long) is a crash.</summary>
    public const float CRASH_DISTANCE = 5.5f;

    /// <summary>
    /// The looks for ground along each heading: where the car's turn onto it ends (an edge there is a fall),
    /// and this much farther on (time to turn).
    /// </summary>
    public const float EDGE_NEAR = 4f;

    public const float EDGE_FAR = 5f;

    /// <summary>How far the car's nose is ahead of the point its rays start from (half a car length).</summary>
    public const float NOSE = 1.8f;

    /// <summary>Closer than this, the car cannot turn away from what its rays found.</summary>
    public const float WALL_NEAR = 8f;

    /// <summary>
    /// A goal closer than this is driven for though a car may meet the turn. Cops chasing round a goal at the car's
    /// flank stay on the inside of its turn, so every turn in looks like a crash: shying away from them, the car
    /// would circle the goal for good. A bump costs a heart; the circle costs the level.
    /// </summary>
    public const float GOAL_BEFORE_CARS = 12f;

    private const float BlockedCost = 300f;
    private const float WallCost = 900f;
    private const float CarCost = 250f;
    private const float NearEdgeCost = 400f;
    private const float FarEdgeCost = 150f;
    private const float TurnCost = 0.15f;

    private static readonly int Mask = Engine.Physics.Physics.AllLayersExcept(GroundCheckerPlayer.PLAYER_LAYER);

    private readonly List<Car> _cars = new();
    private float _lastChoice;

    /// <summary>
    /// Whether it foresees where the cops and SUVs round the car will be. Without, each is kept clear of where it
    /// was seen standing, as a new player sees the cars but cannot yet read where a chase is going.
    /// </summary>
    public bool ForeseesCars { get; set; } = true;

    /// <summary>
    /// Without foresight, how long ago the cars were seen where they are kept clear of (in seconds): each counts
    /// where it was that long before, judged from its heading and speed now.
    /// </summary>
    public float PerceptionDelay { get; set; }

    /// <summary>The clearance of each probed heading in the last choice, from the far left to the far right.</summary>
    public float[] Clearances { get; } = new float[Count];

    /// <summary>The foreseen crash risk of each probed heading in the last choice, in the same order.</summary>
    public float[] Risks { get; } = new float[Count];

    public static int Count => (int)(2 * SPAN / STEP) + 1;

    /// <summary>The relative heading of probe <paramref name="i"/>, degrees right of the car's heading.</summary>
    public static float AngleOf(int i) => -SPAN + i * STEP;

    /// <summary>
    /// The heading to drive, in degrees right of the car's (−180 … 180): the wanted one, <paramref name="wanted"/>
    /// degrees right, when it is clear, else the cheapest probed one. <paramref name="needed"/> is how far the
    /// way must be free (the distance to the aim; nothing beyond it matters). Objects whose root is
    /// <paramref name="ignoredRoot"/> are not avoided (the finish truck on the last approach).
    /// </summary>
    /// <param name="turnRadius">How tight the car turns at full lock (its speed over its turning rate).</param>
    public float Choose(Runtime runtime, Transform car, float wanted, float needed, float turnRadius, SceneObject? ignoredRoot)
    {
        var origin = car.Position + new Vector3(0f, RAY_HEIGHT, 0f);
        float yaw = car.EulerAngles.Y;
        float reach = Math.Clamp(needed, 2f, LOOK_AHEAD);
        var own = car.SceneObject.GetComponent<Car>();
        float speed = MathF.Max(own?.speed ?? PlayerCar.CRUISE_SPEED, 1f);
        float turnRate = own?.rotateSpeed ?? 200f;
        NearbyCars(runtime, car.Position);

        float best = 0f, bestCost = float.PositiveInfinity;
        for (int i = 0; i <= Count; i++)
        {
            // The last candidate is the wanted heading itself, so that a clear way is driven exactly.
            bool exact = i == Count;
            float angle = exact ? Math.Clamp(wanted, -SPAN, SPAN) : AngleOf(i);
            float clearance = Clearance(runtime, origin, yaw + angle, reach, ignoredRoot);
            if (!exact) Clearances[i] = clearance;
            float cost = MathF.Abs(Angles.DeltaAngle(angle, wanted)) + TurnCost * MathF.Abs(angle - _lastChoice);
            if (clearance < reach) cost += BlockedCost * (1f - clearance / reach);
            // A wall this close is a crash for sure (a building throws the car back and stops it, and the
            // chase catches up); a cop behind is only a risk, so the wall must weigh more.
            if (clearance < reach && clearance < WALL_NEAR) cost += WallCost * (1f - clearance / WALL_NEAR);
            // The car swings onto a heading along an arc, not from where it stands: a wall beside the way
            // out can catch its nose on the turn.
            float arc = ArcClearance(runtime, car, origin, angle, turnRadius, ignoredRoot);
            if (arc < 1f) cost += WallCost * (1f - 0.5f * arc);
            float risk = CrashRisk(car, yaw + angle, speed, turnRate);
            if (!exact) Risks[i] = risk;
            if (needed >= GOAL_BEFORE_CARS) cost += CarCost * risk;
            var turnEnd = TurnEnd(car, origin, angle, turnRadius);
            if (!GroundBelow(runtime, turnEnd)) cost += NearEdgeCost;
            else if (!GroundBelow(runtime, turnEnd + Direction(yaw + angle) * EDGE_FAR)) cost += FarEdgeCost;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = angle;
            }
        }
        _lastChoice = best;
        // A way straight back is never in the fan: turning hard towards the wanted side gets there.
        return MathF.Abs(wanted) > SPAN && MathF.Abs(best - Math.Clamp(wanted, -SPAN, SPAN)) < 1e-3f ? wanted : best;
    }

    /// <summary>How far the corridor along <paramref name="heading"/> is free, up to <paramref name="reach"/>.</summary>
    public static float Clearance(Runtime runtime, Vector3 origin, float heading, float reach, SceneObject? ignoredRoot)
    {
        var direction = Direction(heading);
        var side = Direction(heading + 90f) * (2f * HALF_WIDTH / (RAYS_ACROSS - 1));
        float free = reach;
        for (int k = 0; k < RAYS_ACROSS; k++)
        {
            var from = origin + side * (k - (RAYS_ACROSS - 1) / 2f);
            if (!Engine.Physics.Physics.Raycast(runtime, from, direction, free, out var hit, Mask)) continue;
            if (IsPassable(hit, ignoredRoot)) continue;
            free = MathF.Min(free, hit.Distance);
        }
        return free;
    }

    /// <summary>Ramps and the ground are driven over; so is whatever belongs to <paramref name="ignoredRoot"/>.</summary>
    public static bool IsPassable(RaycastHit hit, SceneObject? ignoredRoot)
    {
        if (hit.Normal.Y >= SLOPE_NORMAL_Y) return true;
        if (hit.SceneObject.CompareTag(Constant.ground) && hit.Normal.Y > 0.2f) return true;
        return ignoredRoot != null && hit.Transform.Root.SceneObject == ignoredRoot;
    }

    /// <summary>The world direction of a yaw: 0 is +z, 90 is +x.</summary>
    public static Vector3 Direction(float yaw)
    {
        float r = yaw * Angles.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// How much of the turn onto a heading <paramref name="angle"/> degrees off the car's is free, from 0 (it
    /// is blocked at once) to 1 (the whole arc is clear): the arc is looked along as two chords, each a car
    /// wide and reaching a half car length past its end, where the nose leads.
    /// </summary>
    public static float ArcClearance(Runtime runtime, Transform car, Vector3 origin, float angle, float turnRadius, SceneObject? ignoredRoot)
    {
        if (MathF.Abs(angle) < STEP / 2f) return 1f;
        var from = origin;
        for (int half = 1; half <= 2; half++)
        {
            var to = ArcPoint(car, origin, angle * half / 2f, turnRadius);
            var chord = to - from;
            float length = chord.Length() + NOSE;
            float free = Clearance(runtime, from, Angles.YawOf(chord), length, ignoredRoot);
            if (free < length) return 0.5f * (half - 1) + 0.5f * free / length;
            from = to;
        }
        return 1f;
    }

    /// <summary>Where the car is once it has turned at full lock by <paramref name="angle"/> degrees.</summary>
    public static Vector3 ArcPoint(Transform car, Vector3 origin, float angle, float turnRadius)
    {
        var forward = Direction(car.EulerAngles.Y);
        var right = Direction(car.EulerAngles.Y + 90f);
        float turn = MathF.Abs(angle) * Angles.Deg2Rad;
        return origin + right * (turnRadius * (1f - MathF.Cos(turn)) * MathF.Sign(angle)) + forward * (turnRadius * MathF.Sin(turn));
    }

    /// <summary>
    /// Where the car is once it has turned at full lock by <paramref name="angle"/> degrees, or
    /// <see cref="EDGE_NEAR"/> ahead when it hardly turns: a car cannot swing round on the spot.
    /// </summary>
    public static Vector3 TurnEnd(Transform car, Vector3 origin, float angle, float turnRadius)
    {
        var forward = Direction(car.EulerAngles.Y);
        var right = Direction(car.EulerAngles.Y + 90f);
        float turn = MathF.Abs(angle) * Angles.Deg2Rad;
        float side = turnRadius * (1f - MathF.Cos(turn)) * MathF.Sign(angle);
        float ahead = turnRadius * MathF.Sin(turn);
        var end = origin + right * side + forward * ahead;
        return ahead + MathF.Abs(side) < EDGE_NEAR ? end + Direction(car.EulerAngles.Y + angle) * EDGE_NEAR : end;
    }

    private static bool GroundBelow(Runtime runtime, Vector3 point) =>
        Engine.Physics.Physics.Raycast(runtime, point + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 6f, Mask);

    private void NearbyCars(Runtime runtime, Vector3 position)
    {
        _cars.Clear();
        foreach (var tag in CarTags)
        {
            runtime.FindObjectsWithTag(tag, _tagged);
            foreach (var obj in _tagged)
            {
                if (Vector3.DistanceSquared(obj.Transform.Position, position) >= CAR_RADIUS * CAR_RADIUS) continue;
                if (obj.GetComponent<Car>() is Car other && other.health > 0) _cars.Add(other);
            }
        }
    }

    private static readonly string[] CarTags = { Constant.enemy, Constant.suv };

    // Kept so the look round the car each frame allocates nothing.
    private readonly List<SceneObject> _tagged = new();

    /// <summary>
    /// 0 … 1 per watched car: how soon and how close the car would pass it, turning at full lock onto
    /// <paramref name="heading"/> and holding it, while a cop turns after the car as fast as it can and an
    /// SUV drives straight on. A crash now counts fully, one at the horizon hardly; a near pass that is no
    /// crash still counts a little, so the car keeps a margin.
    /// </summary>
    private float CrashRisk(Transform car, float heading, float speed, float turnRate)
    {
        float risk = 0f;
        foreach (var other in _cars)
        {
            var me = new Vector2(car.Position.X, car.Position.Z);
            float myYaw = car.EulerAngles.Y;
            var them = new Vector2(other.Transform.Position.X, other.Transform.Position.Z);
            float theirYaw = other.Transform.EulerAngles.Y;
            if (!ForeseesCars) them -= Flat(Direction(theirYaw)) * other.speed * PerceptionDelay;
            // A cop goes straight while the car lies within its own small dead zone; an SUV never turns. Without
            // foresight, every car stays where it was seen.
            float deadZone = other is EnemyCar cop ? cop.chaseAngle : float.PositiveInfinity;
            float theirSpeed = ForeseesCars ? other.speed : 0f;
            float nearest = float.PositiveInfinity, nearestAt = 0f;
            for (float t = PREDICTION_STEP; t <= MEETING_HORIZON + 1e-4f; t += PREDICTION_STEP)
            {
                myYaw += Math.Clamp(Angles.DeltaAngle(myYaw, heading), -turnRate * PREDICTION_STEP, turnRate * PREDICTION_STEP);
                me += Flat(Direction(myYaw)) * speed * PREDICTION_STEP;
                float towards = Angles.DeltaAngle(theirYaw, Angles.YawOf(new Vector3(me.X - them.X, 0f, me.Y - them.Y)));
                if (MathF.Abs(towards) > deadZone)
                {
                    float rate = other.rotateSpeed * PREDICTION_STEP;
                    theirYaw += Math.Clamp(towards, -rate, rate);
                }
                them += Flat(Direction(theirYaw)) * theirSpeed * PREDICTION_STEP;
                float d = Vector2.Distance(me, them);
                if (d < nearest)
                {
                    nearest = d;
                    nearestAt = t;
                }
                if (d < CRASH_DISTANCE) break;
            }
            float margin = 2f * CRASH_DISTANCE;
            if (nearest >= margin) continue;
            float closeness = nearest < CRASH_DISTANCE ? 1f : 0.3f * (margin - nearest) / CRASH_DISTANCE;
            risk += closeness * (1f - nearestAt / (MEETING_HORIZON + PREDICTION_STEP));
        }
        return risk;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
