using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

/// <summary>The search for the finish truck's spawn point: a fixed band ahead, a sideways window that widens.</summary>
public sealed class AllTruckPointsTests : IDisposable
{
    private static readonly Vector3 Player = new(3f, 0f, 7f);

    private readonly GameRun _run = new();
    private readonly AllTruckPoints _points;

    public AllTruckPointsTests() => _points = T.Create("Level").AddComponent<AllTruckPoints>();

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private SceneObject Point(float dx, float dz, Transform? parent = null)
    {
        var point = T.Create($"Point {dx},{dz}", parent);
        point.Transform.Position = Player + new Vector3(dx, 0f, dz);
        if (parent == null) _points.allTruckSpawnPoints.Add(point);
        return point;
    }

    // Both ends of the band ahead and of the sideways window are excluded.
    [Theory]
    [InlineData(0f, 50f, false)]
    [InlineData(0f, 50.01f, true)]
    [InlineData(0f, 124.99f, true)]
    [InlineData(0f, 125f, false)]
    [InlineData(0f, -75f, false)]
    [InlineData(10f, 75f, false)]
    [InlineData(-10f, 75f, false)]
    [InlineData(9.99f, 75f, true)]
    [InlineData(-9.99f, 75f, true)]
    public void A_point_counts_only_strictly_inside_the_band_ahead_and_the_window(float dx, float dz, bool counts)
    {
        Point(dx, dz);
        _points.CountPositions(Player, 10f);
        Assert.Equal(counts, _points.allgoodPoints.Count == 1);
    }

    [Fact]
    public void Points_are_counted_in_list_order_where_they_stand_now()
    {
        var far = Point(4f, 120f);
        Point(-2f, 60f);
        Point(0f, 200f);
        far.Transform.Position += new Vector3(0f, 0f, -10f);   // the ground grid moved it
        _points.CountPositions(Player, 10f);
        Assert.Equal(new[] { Player + new Vector3(4f, 0f, 110f), Player + new Vector3(-2f, 0f, 60f) }, _points.allgoodPoints);
    }

    // The window grows 10, 12.5, 15.625, 19.53…: a point 14 to the side is found in the third round, one frame apart.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(12f, 2)]
    [InlineData(14f, 3)]
    [InlineData(16f, 4)]
    [InlineData(-19f, 4)]
    public void The_window_widens_by_a_quarter_a_frame_until_a_point_is_inside(float dx, int round)
    {
        Point(dx, 80f);
        _points.allgoodPoints.Add(Vector3.Zero);   // left over from an earlier search: cleared at the start
        _points.StartSequence(_points.FindSpawnPointSequence(Player));
        for (int frame = 1; frame < round; frame++)
        {
            Assert.Empty(_points.allgoodPoints);
            T.Frame();
        }
        Assert.Equal(new[] { Player + new Vector3(dx, 0f, 80f) }, _points.allgoodPoints);
        T.Frame(5);
        Assert.Single(_points.allgoodPoints);
    }

    [Fact]
    public void With_no_point_in_the_band_the_search_goes_on_each_frame_and_never_reaches_past_it()
    {
        Point(0f, 130f);
        Point(0f, 40f);
        _points.StartSequence(_points.FindSpawnPointSequence(Player));
        T.Frame(30);
        Assert.Empty(_points.allgoodPoints);
        Assert.True(_points.LastXDifference > 1000f, $"the window is only {_points.LastXDifference}");
    }

    [Fact]
    public void Gathering_takes_each_group_s_direct_children_in_order()
    {
        var groupA = T.Create("A").AddComponent<TruckSpawnPoints>();
        var groupB = T.Create("B").AddComponent<TruckSpawnPoints>();
        var a1 = Point(0f, 60f, groupA.Transform);
        var a2 = Point(0f, 70f, groupA.Transform);
        Point(0f, 1f, a2.Transform);   // a grandchild is no point of the group
        var b1 = Point(0f, 80f, groupB.Transform);
        groupB.spawnPoints.Add(a1);     // stale: replaced by the children
        _points.allTruckSpawnPoints.Add(b1);
        _points.truckSpawnPoints.AddRange(new[] { groupA, groupB });

        _points.SetAllPoints();

        Assert.Equal(new[] { a1, a2, b1 }, _points.allTruckSpawnPoints);
        Assert.Equal(new[] { b1 }, groupB.spawnPoints);
    }
}
