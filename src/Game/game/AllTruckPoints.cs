using System.Collections;
using System.Numerics;
using Engine.Core;
using Utilites;

/// <summary>
/// Finds where the finish truck may stand: a spawn point in a band 50 to 125 units ahead of the player,
/// as close to the player's line as there is one. The band ahead is fixed; the sideways window widens by
/// a quarter each frame until a point falls inside it.
/// </summary>
public class AllTruckPoints : Singleton<AllTruckPoints>
{
    public const float NEAREST_AHEAD = 50f;
    public const float FARTHEST_AHEAD = 125f;
    public const float START_X_DIFFERENCE = 10f;
    public const float X_WIDENING = 1.25f;

    public SceneObject? finishTruck;
    public List<SceneObject> allTruckSpawnPoints = new();
    public List<TruckSpawnPoints> truckSpawnPoints = new();
    public List<Vector3> allgoodPoints = new();

    /// <summary>The sideways window of the search's last round (for tools and tests).</summary>
    public float LastXDifference { get; private set; }

    public IEnumerator FindSpawnPointSequence(Vector3 playerPosition)
    {
        float posXDifference = START_X_DIFFERENCE;
        allgoodPoints.Clear();
        while (allgoodPoints.Count == 0)
        {
            CountPositions(playerPosition, posXDifference);
            LastXDifference = posXDifference;
            posXDifference *= X_WIDENING;
            yield return null;
        }
    }

    public void CountPositions(Vector3 playerPosition, float posXDifference)
    {
        foreach (var point in allTruckSpawnPoints)
        {
            // Points ride on the ground chunks, which the grid moves: read where they are now.
            if (point == null || !point.IsAlive) continue;
            var p = point.Transform.Position;
            bool ahead = playerPosition.Z + NEAREST_AHEAD < p.Z && p.Z < playerPosition.Z + FARTHEST_AHEAD;
            bool beside = playerPosition.X - posXDifference < p.X && p.X < playerPosition.X + posXDifference;
            if (ahead && beside) allgoodPoints.Add(p);
        }
    }

    /// <summary>Gathers the points of every group, in group order; the level's builder calls it, the game never does.</summary>
    public void SetAllPoints()
    {
        allTruckSpawnPoints.Clear();
        foreach (var group in truckSpawnPoints)
        {
            group.SetPoints();
            allTruckSpawnPoints.AddRange(group.spawnPoints);
        }
    }
}
