using Engine.Core;

/// <summary>A group of places where the finish truck may be put; the group moves with its ground chunk.</summary>
public class TruckSpawnPoints : Component
{
    public List<SceneObject> spawnPoints = new();

    /// <summary>The group's points are its object's direct children, in child order.</summary>
    public void SetPoints()
    {
        spawnPoints.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) spawnPoints.Add(Transform.GetChild(i).SceneObject);
    }
}
