using System.Collections;
using Engine.Physics;

/// <summary>A cop car. Only what the ground checker calls exists so far; chasing comes with the cops.</summary>
public class EnemyCar : Car
{
    public Rigidbody? rb;

    public IEnumerator MakeSlowestCarSequence()
    {
        yield break;
    }
}
