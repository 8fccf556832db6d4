using System.Collections;
using Core;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using QEV.Services;
using Utilites;

/// <summary>
/// The level controller of the gameplay scene: from the number of completed levels it derives the level's
/// type and difficulty, creates the player's car from the catalogue, points the follow camera at it and
/// loads the level's data; each frame it turns the steering input into a turn of the car. It records the
/// end of the level, win or lose, and the continue after a rewarded advert.
/// </summary>
public class GameController : Singleton<GameController>
{
    public enum levelType
    {
        timeLevel = 0,
        defaultLevel = 1,
        bonusLevel = 2,
    }

    public enum levelDificulty
    {
        easy = 0,
        medium = 1,
        hard = 2,
    }

    public levelType curretLevelType;
    public levelDificulty currentDificulty;
    public ObjectTemplate? finishTemplate;
    public Transform? currentTarget;
    public CarHolder? carHolder;
    public PlayerCar? playerObject;
    public Transform? playerTransform;
    public float playerDirection;
    public bool levelComplete;
    public LevelCompleteVisual? levelCompleteVisual;
    public bool gameStarted;
    public bool isGameOver;
    public VirtualCamera? followCamera;
    public bool isPaused;
    public bool canDoubleCoin = true;
    public float playerSpeed;

    /// <summary>Authored on a scene made for bonus levels: every level started there is one, whatever the count.</summary>
    public bool bonusLevelsOnly;

    // Declared by the level's design and kept for it; the game does not use them.
    public SceneObject? emptyTarget;
    public int Level;
    public Engine.Audio.AudioClip? soundGameOver;
    public string soundSourceTag = "GameController";
    public SceneObject? soundSource;

    /// <summary>What the level after <paramref name="levelsCompleted"/> completed levels is: its type, band and whether it is the tutorial.</summary>
    /// <summary>The number of completed levels this level was started with.</summary>
    public int LevelNumber { get; private set; }

    /// <summary>The data file the level asked for ("" for a bonus level, which has none).</summary>
    public string LevelFile { get; private set; } = "";

    /// <summary>The car was destroyed and the level is lost, unless the player continues after an advert.</summary>
    public bool LevelFailed { get; private set; }

    /// <summary>
    /// The level is won from here on: the car took the finish plate or the bonus level ended. Nothing may
    /// touch the car after that (no pickup, hit or heart loss) and the level can no longer be lost: a late
    /// SUV would knock the parked car out of the departing truck, and coins taken on the way in would never
    /// reach the balance, which the popup banks as they were at the win.
    /// </summary>
    public bool FinishBegun => _finishBegun || levelComplete;

    private bool _finishBegun;

    /// <summary>Marks the level as won from this frame on; see <see cref="FinishBegun"/>.</summary>
    public void BeginFinish() => _finishBegun = true;

    public static (levelType Type, levelDificulty Difficulty, bool Tutorial) Schedule(int levelsCompleted)
    {
        int n = levelsCompleted;
        var difficulty = n <= 10 ? levelDificulty.easy : n <= 20 ? levelDificulty.medium : levelDificulty.hard;
        if (n == 0) return (levelType.defaultLevel, difficulty, true);
        var type = n % 5 == 0 ? levelType.bonusLevel : n % 2 == 1 ? levelType.defaultLevel : levelType.timeLevel;
        return (type, difficulty, false);
    }

    /// <summary>The file numbers a band draws from, both ends included.</summary>
    public static (int Min, int Max) FileRange(levelDificulty band) => band switch
    {
        levelDificulty.easy => (1, 9),
        levelDificulty.medium => (11, 19),
        _ => (21, 29),
    };

    // Replaces the singleton's creation step: the accessor finds this controller in the scene.
    protected override void Awake()
    {
        if (carHolder == null) return;
        var entry = carHolder.CarOrFirst(Preferences.GetInt(Constant.CURRENT_CAR, 0));
        playerObject = entry.car?.Prototype.GetComponent<PlayerCar>();
        if (playerObject == null) Engine.Core.Log.Error($"The car template {entry.car?.Path} carries no PlayerCar");
    }

    protected override void OnEnable() => EventsController.AddListener(EventsType.LevelComplete, LevelComplete);

    protected override void OnDisable() => EventsController.RemoveListener(EventsType.LevelComplete, LevelComplete);

    protected override void Start()
    {
        StartThisLevel();
        PlayGameplaySound();
    }

    public void StartThisLevel()
    {
        LevelNumber = Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0);
        var (type, difficulty, tutorial) = Schedule(LevelNumber);
        if (bonusLevelsOnly) (type, tutorial) = (levelType.bonusLevel, false);
        currentDificulty = difficulty;
        StartGame(type, tutorial);
    }

    public void PlayGameplaySound()
    {
        SoundManagerController.instance.PlayMusic((int)SoundConstant.Music.backGroundGame);
        SoundManagerController.instance.StopMusic((int)SoundConstant.Music.backGroundMain);
    }

    public void StartGame(levelType levelType, bool tutorial)
    {
        curretLevelType = levelType;
        var template = playerObject?.SceneObject.Template;
        if (template == null)
        {
            Engine.Core.Log.Error("No player car to start the level with");
            return;
        }
        var car = template.Instantiate();
        playerObject = car.GetComponent<PlayerCar>();
        playerTransform = car.Transform;
        if (followCamera != null)
        {
            followCamera.LookAt = playerTransform;
            followCamera.Follow = playerTransform;
            followCamera.Snap();
        }
        EventsController.Broadcast(EventsType.SetPlayerCarTransform, playerTransform);

        switch (levelType)
        {
            case levelType.timeLevel:
                LoadLevelLogic(false);
                GameplayUI.instance.timerLevelBar?.SetActive(true);
                break;
            case levelType.bonusLevel:
                LoadBonusLevel();
                break;
            default:
                LoadLevelLogic(tutorial);
                GameplayUI.instance.defaultLevelBar?.SetActive(true);
                // The first level shows its first pickup to the new player.
                if (tutorial) FirstPickupVisual.ShowAtFirstPickup(Runtime);
                break;
        }
        gameStarted = true;
        Analytics.SendLevelStart(LevelNumber);
    }

    /// <summary>The number of the data file the level loads, drawn afresh for every start.</summary>
    public int ChooseLevelFile(bool tutorial)
    {
        if (tutorial) return 0;
        var (min, max) = FileRange(currentDificulty);
        return Random.RangeInclusive(min, max);
    }

    public void LoadLevelLogic(bool tutorial)
    {
        int number = ChooseLevelFile(tutorial);
        if (curretLevelType == levelType.defaultLevel)
        {
            // The first level a player ever plays starts with its first checkpoint in sight, ahead of the car.
            CheckpointLogic.instance.firstAheadOfCar = tutorial;
            LevelFile = LoadLevel.LoadDefaultLevel(number);
            GameplayUI.instance.timerLevelBar?.SetActive(false);
        }
        else
        {
            LevelFile = LoadLevel.LoadTimerLevel(number);
            GameplayUI.instance.defaultLevelBar?.SetActive(false);
        }
    }

    public void LoadBonusLevel()
    {
        LoadLevel.LoadBonusLevel();
        BonusLevelLogic.instance.StartBonusLevel();
        if (playerObject == null || playerTransform == null) return;
        playerObject.speed = 0f;
        playerObject.health = 1;
        // The display still shows the hearts the car was made with: the platform's one heart is what counts.
        EventsController.Broadcast(EventsType.ChangeHeartCount, playerObject.health);
        playerTransform.Position += new System.Numerics.Vector3(0f, 15f, -15f);
    }

    /// <summary>The finish truck last placed, while it stands (a rejected one is removed and forgotten).</summary>
    public FinishTruck? PlacedTruck => _placedTruck != null && _placedTruck.IsAlive ? _placedTruck : null;

    /// <summary>How far the placed truck stands from the player's car; null while no truck stands.</summary>
    public float? TruckDistance => PlacedTruck is { } truck && playerTransform != null
        ? System.Numerics.Vector3.Distance(truck.Transform.Position, playerTransform.Position)
        : null;

    private FinishTruck? _placedTruck;

    /// <summary>
    /// The finish truck has been called for in this level (its placement may still be searching or starting
    /// over): from then on the truck, not the checkpoint chain, is what the player is led to.
    /// </summary>
    public bool FinishTruckCalled { get; private set; }

    /// <summary>Places the finish truck at a spawn point ahead of the player, facing +z; the search may take frames.</summary>
    public IEnumerator SpawnFinishTruck()
    {
        if (playerTransform == null || finishTemplate == null) yield break;
        FinishTruckCalled = true;
        var points = AllTruckPoints.instance;
        StartSequence(points.FindSpawnPointSequence(playerTransform.Position));
        while (points.allgoodPoints.Count == 0) yield return null;
        var entry = points.allgoodPoints[Random.RangeInclusive(0, points.allgoodPoints.Count - 1)];
        var truck = finishTemplate.Instantiate(new System.Numerics.Vector3(entry.X, 0f, entry.Z), System.Numerics.Quaternion.Identity);
        _placedTruck = truck.GetComponent<FinishTruck>();
    }

    public void LevelComplete()
    {
        levelComplete = true;
        Analytics.SendLevelComplete(LevelNumber);
        // The count stops at the largest int: past it the schedule would run backwards from a negative number.
        Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, Saturating.Add(Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0), 1));
    }

    public void LevelLose()
    {
        if (playerObject == null || FinishBegun) return;
        playerSpeed = playerObject.speed;
        playerObject.speed = 0f;
        isPaused = true;
        LevelFailed = true;
        Analytics.SendLevelLose(LevelNumber);
        GameplayUI.instance.OpenLevelFailed();
    }

    public void ContinueWithAds()
    {
        if (playerObject == null) return;
        playerObject.speed = playerSpeed;
        isPaused = false;
        LevelFailed = false;
        playerObject.ChangeHP(3);
    }

    public void DoubleCoin()
    {
        if (!canDoubleCoin) return;
        AdsHelper.instance.ShowRewardToDoubleCoin();
        canDoubleCoin = false;
        if (levelCompleteVisual != null) levelCompleteVisual.canDoubleCoin = false;
    }

    public void PauseOrUnpause(bool pauseGame) => isPaused = pauseGame;

    private readonly PointerSteering _pointerSteering = new();

    protected override void Update()
    {
        if (DevelopmentKeys.Pressed(this, Key.Q)) StartSequence(SpawnFinishTruck());
        _pointerSteering.Update(Input, Engine.Interface.InterfaceSystem.For(Runtime));
        if (gameStarted) Controller();
    }

    /// <summary>
    /// The steering of this frame: on a touch screen a touch on either half of the screen; elsewhere the
    /// horizontal axis (keys, stick) or the mouse held on either half of the window, whichever is pushed further.
    /// </summary>
    public void Controller()
    {
        if (isGameOver || playerObject == null) return;
        if (playerObject.groundChecker != null && !playerObject.groundChecker.isGrounded) return;
        float value = SteeringValue();
        playerDirection = value;
        playerObject.Rotate(value, false);
        playerObject.ActivateOrDeactivateTireEffect(value != 0f);
    }

    private float SteeringValue()
    {
        if (Input.IsTouchScreen) return Input.GetPointerButton(0) ? PointerSteering.HalfOf(Input) : 0f;
        float axis = Input.GetAxis(IInputSource.HorizontalAxis);
        float pointer = _pointerSteering.Value(Input);
        return MathF.Abs(pointer) > MathF.Abs(axis) ? pointer : axis;
    }
}
