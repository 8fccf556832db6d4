/*
 * Checks the short labels, such as "+10", that appear where the car takes a pickup, and the
 * counter that pulses with them. One test places a pickup ahead of the car and lets it drive in;
 * the other calls PickupFeedback.OnTriggerEnter directly to get many pickups in quick order.
 * PickupPopups holds the labels: Showing gives those on screen now, ShownCount the number shown in
 * all.
 */
using System.Numerics;
using Engine.Interface;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Interface;

public sealed class PickupPopupTests : IDisposable
{
    private readonly GameRun _run = new(seed: 4);

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(PickupTemplates.CoinPath, 1.05f, "+10", true)]
    [InlineData(PickupTemplates.CoinBagPath, 0f, "+50", true)]
    [InlineData(PickupTemplates.DollarPath, 0f, "+50", true)]
    [InlineData(PickupTemplates.HeartPath, 0f, "+1", false)]
    public void A_pickup_shows_what_it_added_where_it_was_taken_and_pulses_its_counter(string path, float height, string shown, bool coins)
    {
        var controller = _run.StartLevel(3);
        var car = controller.playerObject!;
        _run.T.Host.RunSeconds(0.3);
        var popups = _run.T.Runtime.Find<PickupPopups>()!;
        var pulse = coins ? popups.coinCounter! : popups.heartCounter!;
        var other = coins ? popups.heartCounter! : popups.coinCounter!;
        // Six units ahead along the car's own direction, so that it drives into the pickup by
        // itself.
        var place = car.Transform.Position + car.Transform.Forward * 6f + new Vector3(0f, height, 0f);
        var pickup = _run.T.Runtime.Templates.Get(path).Instantiate(place, Quaternion.Identity);

        Assert.True(_run.T.Host.RunUntil(() => popups.ShownCount > 0, 120), "the car took it");
        var label = Assert.Single(popups.Showing);
        Assert.Equal(shown, label.Value);
        Assert.Equal(1f, label.Color.A);
        // Where it was taken: over the pickup's place as the camera shows it.
        var camera = Camera.Main(_run.T.Runtime)!;
        var screen = _run.T.Input.ScreenSize;
        // The label is placed from the pickup's place plus Lift, so the expected point has to
        // include the same lift.
        Assert.True(ScreenProjection.ToScreen(camera, screen, place + PickupPopups.Lift, out var expected));
        var centre = ElementPath.ScreenCentre(RectTransform.Of(label.SceneObject));
        // Allows 5% of the screen height: at 1080 pixels, 54.
        Assert.True(Vector2.Distance(centre, expected) < screen.Y * 0.05f, $"the label at {centre}, the pickup at {expected}");

        var scales = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            _run.T.Frame();
            scales.Add(RectTransform.Of(pulse.SceneObject).LocalScale.X);
            Assert.Equal(1f, RectTransform.Of(other.SceneObject).LocalScale.X);
        }
        Assert.True(scales.Max() > 1.15f, "its counter swelled");
        Assert.Equal(1f, scales[^1]);
        // It fades, then goes.
        _run.T.Host.RunSeconds(0.2);
        // About 0.7 second after it appeared the label is partly transparent; 0.4 later it is
        // removed.
        Assert.InRange(label.Color.A, 0.01f, 0.99f);
        _run.T.Host.RunSeconds(0.4);
        Assert.Empty(popups.Showing);
        Assert.Equal(1, popups.ShownCount);
    }

    [Fact]
    public void Coins_in_a_row_each_show_their_own_count_and_a_pickup_that_added_nothing_shows_nothing()
    {
        var controller = _run.StartLevel(3);
        var car = controller.playerObject!;
        _run.T.Host.RunSeconds(0.3);
        var popups = _run.T.Runtime.Find<PickupPopups>()!;
        var feedback = car.SceneObject.GetComponent<PickupFeedback>()!;
        // Ten coins in a row, faster than the popups last: each shows its own "+10" and the oldest gives way.
        for (int i = 0; i < 10; i++)
        {
            // The coin is counted first: the label shows the change in the count, and without one
            // the trigger call below would have nothing to show.
            CollectedMoneyOnLevel.instance.AddCoin(10);
            var coin = _run.T.Runtime.Templates.Get(PickupTemplates.CoinPath).Instantiate(car.Transform.Position, Quaternion.Identity);
            feedback.OnTriggerEnter(coin.GetComponentInChildren<Engine.Physics.Collider>()!);
            _run.T.Frame();
        }
        Assert.Equal(10, popups.ShownCount);
        // The number on screen stops at the length of the label array, while the total above goes
        // on to 10.
        Assert.Equal(popups.labels.Length, popups.Showing.Count());
        Assert.All(popups.Showing, l => Assert.Equal("+10", l.Value));

        // A heart the car did not count (its own handling is not called here) changed nothing: no "+0".
        var heart = _run.T.Runtime.Templates.Get(PickupTemplates.HeartPath).Instantiate(car.Transform.Position + new Vector3(50f, 0f, 0f), Quaternion.Identity);
        // The heart lies fifty units off, so the car does not take it and only this call reaches
        // the feedback.
        feedback.OnTriggerEnter(heart.GetComponentInChildren<Engine.Physics.Collider>()!);
        Assert.Equal(10, popups.ShownCount);
    }
}
