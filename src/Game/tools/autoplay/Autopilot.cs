using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;

/// <summary>
/// A development and demo driver: it plays the level with nothing but the steering a player has. Each frame,
/// after everything has moved, it looks at the level (the checkpoint, the finish truck's plate, a bonus
/// platform's coins, pickups close ahead), chooses a heading clear of what its rays see ahead, and sets the
/// input for the next frame as a script would: the "Horizontal" axis, or on a touch screen a held touch on
/// the right or left half. It never moves the car itself, so a level it wins is one a person could win. As a
/// beginner (<see cref="PlayAsBeginner"/>) it plays with a new player's limits, to measure how hard the levels are
/// for one.
/// </summary>
public sealed class Autopilot : Component
{
    public const string ObjectName = "Autopilot";

    /// <summary>The axis is at full lock from this many degrees off the chosen heading, proportional below.</summary>
    public const float FULL_LOCK_ANGLE = 20f;

    /// <summary>A touch steers only while the chosen heading is farther off than this (a touch is all or nothing).</summary>
    public const float TOUCH_DEAD_ZONE = 4f;

    private readonly AutopilotAim _aim = new();
    private readonly AvoidanceFan _fan = new();
    private bool _warnedInput;
    private bool _straightening;

    /// <summary>What the autopilot made for last; null while it has nothing to steer.</summary>
    public AutopilotGoal? Goal { get; private set; }

    /// <summary>What its rays and its foresight of the cars saw in the last choice.</summary>
    public AvoidanceFan Fan => _fan;

    /// <summary>The steering it set last (−1 … 1).</summary>
    public float Steering { get; private set; }

    /// <summary>The steering it decided on last, before a beginner's hands shook it (−1 … 1).</summary>
    public float Decided { get; private set; }

    /// <summary>A beginner's reaction and wobble on the steering; null for the full autopilot.</summary>
    public BeginnerHandicap? Handicap { get; private set; }

    /// <summary>Who drives: "autopilot" or "beginner".</summary>
    public string Driver => Handicap == null ? "autopilot" : "beginner";

    /// <summary>A kept object with an autopilot that drives every level of the run, across scene loads.</summary>
    /// <param name="beginner">It drives with a new player's limits (see <see cref="PlayAsBeginner"/>).</param>
    public static Autopilot Attach(Runtime runtime, bool beginner = false)
    {
        var holder = SceneObject.Create(runtime, ObjectName);
        holder.KeepAcrossLoads();
        var pilot = holder.AddComponent<Autopilot>();
        if (beginner) pilot.PlayAsBeginner(runtime.Random.Seed);
        return pilot;
    }

    /// <summary>
    /// From now on it drives as a new player would: it answers what it sees only after a reaction delay, cannot
    /// foresee where the cops and SUVs are going (it keeps clear of where it saw them), and its steering wobbles.
    /// </summary>
    /// <param name="seed">Seeds the wobble; the game's seed, so that a run repeats.</param>
    public void PlayAsBeginner(int seed)
    {
        Handicap = new BeginnerHandicap(seed);
        _fan.ForeseesCars = false;
        _fan.PerceptionDelay = BeginnerHandicap.REACTION_DELAY;
    }

    protected override void LateUpdate()
    {
        if (Input is not ScriptedInput input)
        {
            if (!_warnedInput) Log.Warning("The autopilot steers only through scripted input; this run reads a device");
            _warnedInput = true;
            return;
        }
        var controller = Runtime.Find<GameController>();
        if (controller != null && controller.isPaused && Runtime.Find<TutorialUI>() is { blur.ActiveSelf: true })
        {
            // A tutorial holds the level: read, then dismissed as a player would.
            Idle(input);
            InterfacePress.TapWhenReady(Runtime, input, Popups.DismissButton);
            return;
        }
        var car = controller?.playerObject;
        if (controller == null || car == null || car.SceneObject.Scene == null || !controller.gameStarted || controller.isGameOver || car.health <= 0)
        {
            Idle(input);
            return;
        }
        var goal = _aim.Choose(Runtime, controller, car);
        Goal = goal;
        var transform = car.Transform;
        var aim = goal.Point;
        if (Handicap != null)
        {
            // A beginner goes for the goal as it saw it a moment ago, and for nothing before it has seen one.
            if (Handicap.Perceive(goal.Point, Time.TimeSinceStart) is not Vector3 seen)
            {
                Decided = 0f;
                Steer(input, input.IsTouchScreen ? 0f : Handicap.Shake(0f, Time.DeltaTime));
                return;
            }
            aim = seen;
        }
        var offset = aim - transform.Position;
        offset.Y = 0f;
        float wanted = Angles.DeltaAngle(transform.EulerAngles.Y, Angles.YawOf(offset));
        // Once straightening, on until the goal is well outside the turn, or the car would circle at its edge.
        float radius = TurnRadius(car);
        _straightening = InsideTurn(transform, aim, wanted, radius, radius * (_straightening ? 1.3f : 0.9f));
        if (_straightening) wanted = 0f;
        float heading = _fan.Choose(Runtime, transform, wanted, offset.Length(), TurnRadius(car), goal.IgnoredRoot);
        Decided = Math.Clamp(heading / FULL_LOCK_ANGLE, -1f, 1f);
        float value = Handicap?.Shake(Decided, Time.DeltaTime) ?? Decided;
        Steer(input, input.IsTouchScreen ? TouchValue(value * FULL_LOCK_ANGLE) : value);
    }

    // Nothing to steer: straight on, and a beginner takes a moment to react once there is again.
    private void Idle(ScriptedInput input)
    {
        Goal = null;
        Decided = 0f;
        Handicap?.Reset();
        Steer(input, 0f);
    }

    protected override void OnDisable()
    {
        if (Input is ScriptedInput input) Steer(input, 0f);
    }

    /// <summary>The radius of the car's tightest turn: its speed over its turning rate.</summary>
    public static float TurnRadius(Car car) =>
        MathF.Max(car.speed, PlayerCar.CRUISE_SPEED) / MathF.Max(car.rotateSpeed * Angles.Deg2Rad, 0.1f);

    /// <summary>
    /// The goal lies within <paramref name="within"/> of the centre of the circle the car drives at full lock
    /// towards it (of radius <paramref name="turnRadius"/>), so turning that way would only circle round it:
    /// the car drives straight on until it can turn in.
    /// </summary>
    public static bool InsideTurn(Transform car, Vector3 goal, float wanted, float turnRadius, float within)
    {
        if (MathF.Abs(wanted) < 1f) return false;
        var right = AvoidanceFan.Direction(car.EulerAngles.Y + 90f);
        var centre = car.Position + right * (turnRadius * MathF.Sign(wanted));
        var offset = goal - centre;
        offset.Y = 0f;
        return offset.Length() < within;
    }

    private static float TouchValue(float heading) => MathF.Abs(heading) <= TOUCH_DEAD_ZONE ? 0f : MathF.Sign(heading);

    private void Steer(ScriptedInput input, float value)
    {
        Steering = value;
        if (!input.IsTouchScreen)
        {
            input.SetAxis(IInputSource.HorizontalAxis, value);
            return;
        }
        if (value == 0f)
        {
            input.SetPointerButton(0, false);
            return;
        }
        // A quarter of the width in from either side, half-way down: clear of the corners' buttons.
        var screen = input.ScreenSize;
        input.SetPointer(new Vector2(value > 0f ? screen.X * 0.75f : screen.X * 0.25f, screen.Y * 0.5f));
        input.SetPointerButton(0, true);
    }
}
