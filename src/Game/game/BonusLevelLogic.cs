using System.Collections;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Sequences;
using Utilites;

/// <summary>
/// Runs a bonus level: it places one of the coin platforms in front of the car, which drops onto it from
/// above, counts the platform's coins off as they are taken, and ends the level once, when the last coin
/// is taken, when the timer ends or when the car falls onto the ground below.
/// </summary>
public class BonusLevelLogic : Singleton<BonusLevelLogic>
{
    public const float PLATFORM_YAW = 270f;
    public const float COMPLETE_DELAY = 1.5f;
    public const float CRASH_DELAY = 1f;

    public ObjectTemplate?[] allBonusLevel = Array.Empty<ObjectTemplate?>();
    public int coinCountOnLevel;
    public ObjectTemplate? finishVisualPart;
    public bool levelComplete;

    /// <summary>The platform placed for this level; null before the bonus level starts.</summary>
    public SceneObject? Platform { get; private set; }

    /// <summary>The coins the placed platform started with.</summary>
    public int CoinsOfPlatform { get; private set; }

    // The car of a bonus level that has ended.
    private PlayerCar? _stoppedCar;

    public void StartBonusLevel()
    {
        StartSequence(GameplayUI.instance.StartBonusLevel());
        SpawnBonusPlatform();
    }

    public void SpawnBonusPlatform()
    {
        if (allBonusLevel.Length == 0)
        {
            Engine.Core.Log.Error("The bonus level has no coin platforms to choose from");
            return;
        }
        var template = allBonusLevel[Random.RangeInclusive(0, allBonusLevel.Length - 1)];
        if (template == null)
        {
            Engine.Core.Log.Error("An entry of the bonus level's coin platforms is empty");
            return;
        }
        var authored = template.Prototype;
        coinCountOnLevel = authored.GetComponent<BonusCoinCountHolder>()?.coinCount ?? 0;
        CoinsOfPlatform = coinCountOnLevel;
        Platform = template.Instantiate(authored.Transform.Position, Angles.FromEuler(0f, PLATFORM_YAW, 0f));
    }

    /// <summary>A coin was collected: on a bonus level it counts off the platform's coins, and the last one completes the level.</summary>
    public void MinusCoin()
    {
        if (GameController.instance.curretLevelType != GameController.levelType.bonusLevel) return;
        coinCountOnLevel--;
        if (coinCountOnLevel <= 0) StartSequence(LevelComplete());
    }

    /// <summary>The level is won: the finish decoration goes up round the car, which stops inside it.</summary>
    public IEnumerator LevelComplete()
    {
        if (levelComplete) yield break;
        // The last coin was taken in this physics step, perhaps before the car's own count saw it: the
        // finish begins with the next frame, so that coin still counts.
        StartSequence(BeginFinishNextFrame());
        var car = GameController.instance.playerObject;
        _stoppedCar = car;
        if (car != null && car.IsAlive)
        {
            if (finishVisualPart != null)
            {
                var decoration = finishVisualPart.Instantiate(car.Transform.Position, System.Numerics.Quaternion.Identity);
                car.Transform.SetParent(decoration.Transform, worldPositionStays: true);
            }
            car.speed = 0f;
        }
        levelComplete = true;
        yield return Wait.Seconds(COMPLETE_DELAY);
        EventsController.Broadcast(EventsType.LevelComplete);
    }

    private static IEnumerator BeginFinishNextFrame()
    {
        yield return null;
        GameController.instance.BeginFinish();
    }

    /// <summary>The car fell onto the ground below the platform: the level ends with what was collected.</summary>
    public IEnumerator CarCrached()
    {
        if (levelComplete) yield break;
        GameController.instance.BeginFinish();
        levelComplete = true;
        _stoppedCar = GameController.instance.playerObject;
        yield return Wait.Seconds(CRASH_DELAY);
        EventsController.Broadcast(EventsType.LevelComplete);
    }

    /// <summary>
    /// Once the level is over the car stays where it stopped: a car that fell off the deck would otherwise
    /// end its air slow-down on landing at cruise speed and drive on across the ground below.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_stoppedCar != null && _stoppedCar.IsAlive) _stoppedCar.speed = 0f;
    }
}
