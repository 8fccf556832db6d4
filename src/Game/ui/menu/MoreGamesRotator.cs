using System.Numerics;
using Engine.Core;

/// <summary>Tilts the more-games tile by one of a few small angles, so the tiles do not all stand straight.</summary>
public class MoreGamesRotator : Component
{
    public float[] rotZ = { 2f, 1f, -0.5f, -1f };

    protected override void Start()
    {
        if (rotZ.Length == 0) return;
        float angle = rotZ[Random.RangeInclusive(0, rotZ.Length - 1)];
        Transform.EulerAngles = new Vector3(0f, 0f, angle);
    }
}
