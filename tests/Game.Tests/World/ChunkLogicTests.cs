/*
 * Tests how a three by three block of ground chunks follows the car by carrying far rows and
 * columns to the other side. A report names the place the car is on, from 1 to 9, and
 * BringToMiddle moves the block until that place is number 5. Chunks keep their slot in _chunks,
 * while their groundID changes with each move. Tests therefore name a chunk by its starting number
 * and use Id and Pos to ask where it is now.
 */
using System.Numerics;
using Engine.Core;
using Testing;

namespace Game.Tests.World;

public sealed class ChunkLogicTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly ChunkLogic _grid;
    private readonly SceneObject[] _chunks = new SceneObject[9];

    public ChunkLogicTests()
    {
        var holder = _t.Create("grid");
        // The holder stays inactive until allParts is filled, so the grid wakes with all nine
        // chunks in place.
        holder.SetActive(false);
        _grid = holder.AddComponent<ChunkLogic>();
        for (int i = 0; i < 9; i++)
        {
            // Numbers run along x, then down in z: chunk 1 is at (-100, 0, 100), 5 at the origin
            // and 9 at (100, 0, -100).
            int row = i / 3, col = i % 3;
            var chunk = _t.Create($"chunk{i + 1}");
            chunk.Tag = Constant.ground;
            chunk.Transform.Position = new Vector3((col - 1) * 100f, 0f, (1 - row) * 100f);
            chunk.AddComponent<GroundLogic>().groundID = i + 1;
            _chunks[i] = chunk;
            _grid.allParts[i] = chunk;
        }
        holder.SetActive(true);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private int Id(int chunk) => _chunks[chunk - 1].GetComponent<GroundLogic>()!.groundID;

    private Vector3 Pos(int chunk) => _chunks[chunk - 1].Transform.Position;

    /// <summary>
    /// A report of 5 moves nothing, and neither do 0 and 10, which lie outside the places.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 5)]
    [InlineData(10, 5)]
    [InlineData(6, 6)]
    [InlineData(4, 4)]
    [InlineData(2, 2)]
    [InlineData(8, 8)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(9, 9)]
    public void After_a_report_the_reported_chunk_is_the_middle_one(int reported, int chunkUnderCar)
    {
        ChunkMoves.BringToMiddle(_grid, reported);
        Assert.Equal(5, Id(chunkUnderCar));
        // The place numbers must remain 1 to 9 with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, 9), _chunks.Select(c => c.GetComponent<GroundLogic>()!.groundID).Order());
        // The block is again centred on the chunk under the car, every chunk on the pitch and at y = 0.
        var centre = Pos(chunkUnderCar);
        foreach (var chunk in _chunks)
        {
            var d = chunk.Transform.Position - centre;
            Assert.Equal(0f, chunk.Transform.Position.Y);
            Assert.InRange(MathF.Abs(d.X), 0f, 100.01f);
            Assert.InRange(MathF.Abs(d.Z), 0f, 100.01f);
        }
    }

    [Fact]
    public void Entering_chunk_six_carries_column_zero_across_and_renumbers()
    {
        ChunkMoves.BringToMiddle(_grid, 6);
        // Column zero stood at x = -100 and goes three pitches across to 200, next to chunk 6 at
        // 100.
        foreach (var c in new[] { 1, 4, 7 }) Assert.Equal(200f, Pos(c).X);
        Assert.Equal(5, Id(6));
        Assert.Equal(4, Id(5));
        Assert.Equal(new Vector3(-100, 0, 100), Pos(1) - new Vector3(300, 0, 0));
    }

    [Fact]
    public void A_corner_moves_the_opposite_corner_both_ways_and_the_order_of_the_two_moves_does_not_matter()
    {
        ChunkMoves.BringToMiddle(_grid, 9);
        Assert.Equal(5, Id(9));
        // Chunk 1 is in both the carried row and the carried column, so it moves 300 on each axis.
        Assert.Equal(new Vector3(200, 0, -200), Pos(1));
        var afterOneOrder = _chunks.Select(c => (c.Transform.Position, Id(Array.IndexOf(_chunks, c) + 1))).ToArray();

        // A second fixture supplies an untouched grid for the opposite order.
        using var other = new ChunkLogicTests();
        other._grid.MoveGridDown();
        other._grid.MoveGridRight();
        var afterOtherOrder = other._chunks.Select(c => (c.Transform.Position, other.Id(Array.IndexOf(other._chunks, c) + 1))).ToArray();
        Assert.Equal(afterOneOrder, afterOtherOrder);
    }

    [Fact]
    public void Two_chunks_reporting_in_one_step_leave_the_chunks_under_the_car_in_place()
    {
        // The car straddles the border of chunks 5 and 6; both report.
        var under = new[] { Pos(5), Pos(6) };
        ChunkMoves.BringToMiddle(_grid, Id(6));
        // Id is read after the first move, when chunk 5 holds place 4. This report carries the
        // same column back, and neither move touches chunks 5 and 6.
        ChunkMoves.BringToMiddle(_grid, Id(5));
        Assert.Equal(under, new[] { Pos(5), Pos(6) });
        Assert.Equal(5, Id(5));
    }

    [Fact]
    public void A_moved_chunk_ends_at_height_zero_whatever_its_height()
    {
        // Index 6 is chunk 7 in the bottom row, which a report of 2 carries from z = -100 to 200.
        _chunks[6].Transform.Position += new Vector3(0, 3, 0);
        ChunkMoves.BringToMiddle(_grid, 2);
        Assert.Equal(0f, Pos(7).Y);
        Assert.Equal(200f, Pos(7).Z);
    }

    // Reports are place numbers at the time of each report; 6 then 4 is a car straddling the 5|6 border.
    [Theory]
    [InlineData(new[] { 6, 4, 6, 4 }, 4, 0)]
    [InlineData(new[] { 6, 6, 6 }, 3, 3)]
    [InlineData(new[] { 9 }, 2, 2)]
    [InlineData(new[] { 8, 2, 9, 1 }, 6, 0)]
    [InlineData(new[] { 2, 2, 6, 4, 4 }, 5, 3)]
    public void The_net_count_tells_how_far_the_block_really_moved(int[] reports, int carried, int net)
    {
        // A side place carries once and a corner twice. The net adds the distance left on each
        // axis: 2, 2, 6, 4, 4 makes five carries, ending two up and one left, so 3.
        foreach (int report in reports) ChunkMoves.BringToMiddle(_grid, report);
        Assert.Equal(carried, _grid.MoveCount);
        Assert.Equal(net, _grid.NetMoveCount);
    }

    [Fact]
    public void A_move_allocates_nothing()
    {
        var grid = _grid.gridParts;
        // A first move outside the measurement keeps one-time allocations out of the count.
        ChunkMoves.BringToMiddle(_grid, 9);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The reports cycle through places 1 to 9, covering the middle, sides and corners.
        for (int i = 0; i < 100; i++) ChunkMoves.BringToMiddle(_grid, 1 + i % 9);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(grid, _grid.gridParts);
    }
}
