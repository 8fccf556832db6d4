using Engine.Core;

/// <summary>One car's row of the catalogue file: its name, price in coins and handling.</summary>
public sealed class CarData
{
    public string name = "";
    public int price = CarCatalogFile.UNSOLD;
    public float rotateSpeed = 200f;
    public float driftAngle = 50f;
    public float leanAngle = 10f;
}

/// <summary>
/// The car catalogue's authored values, "Cars/CarCatalog" among the resources: the row at index i is car i.
/// A file that is missing or unreadable, or a row it lacks, is logged; such a car keeps the default handling
/// and costs <see cref="UNSOLD"/>, so a damaged install never gives a car away.
/// </summary>
public sealed class CarCatalogFile
{
    public const string PATH = "Cars/CarCatalog";
    public const int UNSOLD = int.MaxValue;

    public CarData[] cars = Array.Empty<CarData>();

    /// <summary>The rows of cars 0 to <paramref name="count"/> − 1, read once per runtime.</summary>
    public static CarData[] Of(Runtime runtime, int count) => runtime.GetService(r => new CarCatalogRows(Read(r, count))).All;

    /// <summary>The rows of cars 0 to <paramref name="count"/> − 1 read from the runtime's resources.</summary>
    public static CarData[] Read(Runtime runtime, int count)
    {
        var file = Engine.Platform.Json.FromJson<CarCatalogFile>(runtime.Resources.LoadText(PATH), PATH);
        var rows = new CarData[count];
        for (int id = 0; id < count; id++)
        {
            // A file that gives "cars" as null has no rows.
            var cars = file?.cars ?? Array.Empty<CarData>();
            var row = id < cars.Length ? cars[id] : null;
            if (row == null && file != null) runtime.Logger.Error($"{PATH}: no row for car {id}; it is not for sale");
            rows[id] = row ?? new CarData();
        }
        return rows;
    }
}

/// <summary>The catalogue rows a runtime read, kept as its service.</summary>
internal sealed record CarCatalogRows(CarData[] All);
