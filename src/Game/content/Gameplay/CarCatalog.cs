using Engine.Core;

/// <summary>The car catalogue over the registered car templates, priced by the catalogue file.</summary>
public static class CarCatalog
{
    public static CarHolder From(Runtime runtime)
    {
        var rows = CarCatalogFile.Of(runtime, CarTemplates.Designs.Length);
        var cars = new List<CarStruct>();
        for (int id = 0; id < CarTemplates.Designs.Length; id++)
        {
            var template = runtime.Templates.Find(CarTemplates.PathOf(id));
            if (template == null) break;
            cars.Add(new CarStruct { car = template, price = rows[id].price });
        }
        return new CarHolder { allCars = cars.ToArray() };
    }
}
