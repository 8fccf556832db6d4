using Engine.Physics;

/// <summary>An SUV. Only what its ground checker uses exists so far; ramming comes with the cops and SUVs.</summary>
public class SUVCar : Car
{
    public Rigidbody? rb;
}
