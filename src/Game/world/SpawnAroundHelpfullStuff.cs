using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Utilites;

/// <summary>
/// Scatters the level's helpful pickups (hearts and dollars) round the player at the start, puts a fresh one
/// near the player for each left far behind, and drops a coin where a cop was destroyed.
/// </summary>
public class SpawnAroundHelpfullStuff : Singleton<SpawnAroundHelpfullStuff>
{
    public const float PICKUP_RADIUS = 60f;

    /// <summary>The most pickups the start places, whatever count it is given.</summary>
    public const int MAX_START_PICKUPS = 64;

    public ObjectTemplate? coin;
    public ObjectTemplate? heart;
    public ObjectTemplate? dollar;
    public Transform? playerTransform;
    public int helpfullStuffCount;

    /// <summary>Hearts and dollars placed in this level, replacements included, for the run report.</summary>
    public int PickupsPlaced { get; private set; }

    /// <summary>Pickups collected by the player in this level, for the run report.</summary>
    public int PickupsTaken { get; private set; }

    public void SetHelpfullStuffCount(int count)
    {
        helpfullStuffCount = count;
        if (playerTransform == null || playerTransform.SceneObject.IsDestroyed) StartGame();
    }

    /// <summary>Places one heart or dollar on the circle round the player.</summary>
    public void SpawnHelpfullStuff()
    {
        helpfullStuffCount--;
        var template = Random.Value > 0.5f ? heart : dollar;
        if (template == null) return;
        template.Take(RandomCirclePos(PICKUP_RADIUS), Quaternion.Identity);
        PickupsPlaced++;
    }

    public void SpawnCoinAfterDestroyCop(Vector3 copPos) => coin?.Take(copPos, Quaternion.Identity);

    /// <summary>Counts a pickup the player took.</summary>
    internal void CountTaken() => PickupsTaken++;

    // Every placement lowers the count the loop compares with, so a count of N places ⌈N / 2⌉ pickups.
    private void StartGame()
    {
        playerTransform = GameController.instance.playerTransform;
        for (int i = 0; i < helpfullStuffCount; i++)
        {
            if (i == MAX_START_PICKUPS)
            {
                Engine.Core.Log.Warning($"A helpful count of {helpfullStuffCount + i} would place more than {MAX_START_PICKUPS} pickups; the rest are left out");
                break;
            }
            SpawnHelpfullStuff();
        }
    }

    private Vector3 RandomCirclePos(float radius)
    {
        float angle = Random.Value * 360f * Angles.Deg2Rad;
        var player = playerTransform != null && !playerTransform.SceneObject.IsDestroyed ? playerTransform.Position : Vector3.Zero;
        return new Vector3(player.X + radius * MathF.Sin(angle), 0f, player.Z + radius * MathF.Cos(angle));
    }
}
