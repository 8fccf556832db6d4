/*
 * Checks chunk layouts 1 to 9, first as the prop lists that ChunkLayouts.For returns and then as
 * the scene objects ChunkBuilder.Build makes for the same numbers. The list tests work on
 * footprints in the X/Z plane, while the built tests start a fresh TestRuntime per layout and
 * inspect renderers and colliders. A last test measures the finish truck's template against the
 * ground reserved for it, since each layout must offer a truck point.
 */
using Testing;

namespace Game.Tests.Content;

public sealed class ChunkLayoutTests
{
    public static TheoryData<int> Layouts => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_chunk_keeps_its_pieces_inside_apart_and_off_the_road_along_z(int layout)
    {
        var props = ChunkLayouts.For(layout);
        // Ramps are added by kind, so the overlap and road checks cover them whatever their
        // IsSolid says.
        var solids = props.Where(p => p.IsSolid || p.Kind == PropKind.Ramp).ToList();

        Assert.All(props, p =>
        {
            var f = p.Footprint;
            Assert.True(f.MinX >= -ChunkLayouts.Half && f.MaxX <= ChunkLayouts.Half && f.MinZ >= -ChunkLayouts.Half && f.MaxZ <= ChunkLayouts.Half, $"{p} leaves the chunk");
        });
        for (int i = 0; i < solids.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no piece with itself.
            for (int j = i + 1; j < solids.Count; j++)
            {
                var a = solids[i].Footprint;
                var b = solids[j].Footprint;
                // Strict comparisons let pieces touch: X spans 0 to 2 and 2 to 4 do not overlap,
                // because 2 < 2 is false.
                bool overlap = a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinZ < b.MaxZ && b.MinZ < a.MaxZ;
                Assert.False(overlap, $"{solids[i]} overlaps {solids[j]}");
            }
        }
        Assert.Contains(props, p => p.Kind == PropKind.Building);
        Assert.Contains(props, p => p.IsObstacle && p.Kind != PropKind.Tree);
        Assert.Contains(props, p => p.Kind == PropKind.TruckPoint);
        // Only deliberate chicane barriers and ramps stand on the road along z, and never across it whole.
        foreach (var p in solids.Where(p => p.Footprint.MinX < ChunkLayouts.RoadHalfWidth && p.Footprint.MaxX > -ChunkLayouts.RoadHalfWidth))
        {
            Assert.True(p.Kind == PropKind.Ramp || p.Size.X < 2 * ChunkLayouts.RoadHalfWidth, $"{p} closes the road");
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_piece_of_a_built_chunk_is_solid_to_the_eye(int layout)
    {
        using var t = new TestRuntime();
        var chunk = ChunkBuilder.Build(t.Runtime.Scenes.ActiveScene, layout);

        var renderers = chunk.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        // Also proves the list is not empty, as Assert.All passes on an empty one.
        Assert.Contains(renderers, r => r.SceneObject.Name == "Roof");
        Assert.All(renderers, r => Assert.False(r.Material.IsTransparent, $"{r.SceneObject.Name} of chunk {layout} is see-through"));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_building_and_obstacle_of_a_built_chunk_can_fade_every_piece_of_it_from_the_build(int layout)
    {
        using var t = new TestRuntime();
        var chunk = ChunkBuilder.Build(t.Runtime.Scenes.ActiveScene, layout);
        // An object with several colliders would be listed once for each, so Distinct keeps it
        // from being stepped twice.
        var occluders = chunk.GetComponentsInChildren<Engine.Physics.Collider>()
            .Select(c => c.SceneObject)
            .Where(o => o.Tag is Constant.building or Constant.obstacle)
            .Distinct()
            .ToList();

        // With no occluders the loop below would pass without checking anything.
        Assert.NotEmpty(occluders);
        foreach (var occluder in occluders)
        {
            var fade = occluder.GetComponent<SeeThrough>();
            Assert.True(fade != null, $"{occluder.Name} of chunk {layout} has no fade");
            var renderers = occluder.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
            // ToArray copies the opacities before the step; a lazy query would read them after the
            // fade.
            var built = renderers.Select(r => r.Material!.Color.A).ToArray();
            fade.Step(1f, inTheWay: true);
            Assert.True(fade.IsFaded);
            // Fading scales what was built: a piece with alpha 0.8 must end at 0.8 * FadedOpacity.
            Assert.Equal(built.Select(a => a * SeeThrough.FadedOpacity), renderers.Select(r => r.Material!.Color.A));
        }
    }

    [Fact]
    public void The_start_chunk_has_open_road_ahead_and_some_chunks_have_ramps()
    {
        var start = ChunkLayouts.For(5);
        // The strip is X from -3 to 3, ahead of Z 0; a piece that straddles Z 0 counts as ahead.
        Assert.DoesNotContain(start, p => (p.IsSolid || p.Kind == PropKind.Ramp) && p.Footprint.MinX < 3 && p.Footprint.MaxX > -3 && p.Footprint.MaxZ > 0);
        Assert.True(Enumerable.Range(1, 9).Count(n => ChunkLayouts.For(n).Any(p => p.Kind == PropKind.Ramp)) >= 4);
        // Two separate calls must give equal props in the same order.
        Assert.Equal(ChunkLayouts.For(3), ChunkLayouts.For(3));
    }

    [Fact]
    public void The_truck_s_reserved_ground_covers_every_drawn_piece_of_the_truck_and_its_plate()
    {
        using var run = new Support.GameRun();
        var truck = run.T.Runtime.Templates.Get(FinishTruckTemplate.Path).Prototype;
        var half = FinishTruckTemplate.Footprint / 2f;
        // Inactive pieces count too, so showing one later cannot reach past the reserved ground.
        foreach (var renderer in truck.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true))
        {
            for (int corner = 0; corner < 8; corner++)
            {
                // Each bit of corner picks one side of a unit cube: 5 is binary 101, giving (0.5,
                // -0.5, 0.5).
                var local = new System.Numerics.Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var p = renderer.Transform.TransformPoint(local);
                Assert.True(MathF.Abs(p.X) <= half.X && MathF.Abs(p.Z) <= half.Z, $"{renderer.SceneObject.Name} reaches {p}");
            }
        }
        Assert.All(Enumerable.Range(1, 9), n => Assert.Contains(ChunkLayouts.For(n), p => p.Kind == PropKind.TruckPoint));
    }
}
