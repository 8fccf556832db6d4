using System.Numerics;
using Engine.Core;

/// <summary>Adds up how far the player's car has travelled over the ground, for the run report and the tests.</summary>
public sealed class DriveOdometer : Component
{
    private Vector3? _last;

    public float Distance { get; private set; }

    protected override void LateUpdate()
    {
        var car = GameController.instance.playerTransform;
        if (car == null || car.SceneObject.IsDestroyed) return;
        var now = car.Position;
        if (_last is Vector3 last) Distance += Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(now.X, now.Z));
        _last = now;
    }
}
