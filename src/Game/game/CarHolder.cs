using Engine.Core;

/// <summary>One row of the car catalogue: a player-car template and its price in coins.</summary>
public sealed class CarStruct
{
    public ObjectTemplate? car;
    public int price;
}

/// <summary>The car catalogue: the index in <see cref="allCars"/> is the car id used everywhere.</summary>
public sealed class CarHolder
{
    public CarStruct[] allCars = Array.Empty<CarStruct>();

    /// <summary>The catalogue row of <paramref name="id"/>; an id outside the catalogue falls back to car 0, with a warning.</summary>
    public CarStruct CarOrFirst(int id)
    {
        if (allCars.Length == 0) throw new InvalidOperationException("The car catalogue is empty");
        if (id >= 0 && id < allCars.Length && allCars[id].car != null) return allCars[id];
        Log.Warning($"Car id {id} is not in the catalogue of {allCars.Length} cars; using car 0");
        return allCars[0];
    }
}
