/*
 * Checks the car catalogue at both ends: the shipped file has to reach the prices and the car
 * prototypes, and a damaged or missing file still has to give one row per car. The first test
 * starts a game and compares its templates with the rows read from disk. The second writes a
 * catalogue of its own into a temporary folder, reads three rows through a capturing logger, and
 * checks prices, error count and the first car's rotate speed.
 */
using Engine.Core;
using Testing;

namespace Game.Tests.Content;

public sealed class CarCatalogFileTests
{
    [Fact]
    public void The_shipped_catalogue_prices_the_cars_and_sets_their_handling()
    {
        using var run = new Support.GameRun();
        var runtime = run.T.Runtime;
        var catalogue = CarCatalog.From(runtime);
        Assert.Equal(new[] { 0, 500, 1500, 3000 }, catalogue.allCars.Select(c => c.price));
        var rows = CarCatalogFile.Of(runtime, CarTemplates.Designs.Length);
        for (int id = 0; id < rows.Length; id++)
        {
            var car = runtime.Templates.Get(CarTemplates.PathOf(id)).Prototype.GetComponent<PlayerCar>()!;
            Assert.Equal(rows[id].rotateSpeed, car.rotateSpeed);
            Assert.Equal(rows[id].driftAngle, car.driftAngle);
            Assert.Equal(rows[id].leanAngle, car.leanAngle);
        }
        // The loop would also pass if rows and cars both held the default of 200, so this pins one
        // number that can only come from the file.
        Assert.Equal(220f, rows[1].rotateSpeed);
    }

    [Theory]
    [InlineData("""{"cars":[{"price":7,"rotateSpeed":150},{"price":9}]}""", new[] { 7, 9, CarCatalogFile.UNSOLD }, 1)]
    [InlineData("""{"cars":[""", new[] { CarCatalogFile.UNSOLD, CarCatalogFile.UNSOLD, CarCatalogFile.UNSOLD }, 1)]
    [InlineData(null, new[] { CarCatalogFile.UNSOLD, CarCatalogFile.UNSOLD, CarCatalogFile.UNSOLD }, 2)]
    public void A_missing_file_or_row_is_logged_and_leaves_that_car_unsold(string? file, int[] prices, int errors)
    {
        using var folder = new TempFolder();
        if (file != null)
        {
            Directory.CreateDirectory(folder.File("Cars"));
            File.WriteAllText(folder.File("Cars/CarCatalog.json"), file);
        }
        var logger = new Logger { WriteToConsole = false };
        logger.StartCapture();
        using var runtime = new Runtime(new RuntimeOptions { ResourcesRoot = folder.Path, Logger = logger });

        var rows = CarCatalogFile.Read(runtime, 3);

        Assert.Equal(prices, rows.Select(r => r.price));
        Assert.True(errors == logger.ErrorCount, string.Join(" | ", logger.Captured));
        // Only the first case gives a speed, 150; without a readable row the car keeps 200.
        Assert.Equal(file == null || !file.Contains("150") ? 200f : 150f, rows[0].rotateSpeed);
    }
}
