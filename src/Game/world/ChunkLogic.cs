using System.Numerics;
using Engine.Core;
using Utilites;

/// <summary>
/// The endless ground: nine chunks in a 3 × 3 block that is re-centred under the car. When the car is found
/// on an outer chunk, the row or column on the far side is carried across to the near side and the grid is
/// re-indexed, so the chunk under the car is the middle one again. Row 0 has the largest z, column 0 the
/// smallest x.
/// </summary>
public class ChunkLogic : Singleton<ChunkLogic>
{
    public const float PITCH = 100f;
    public const float BLOCK = 3 * PITCH;

    /// <summary>Rows and columns carried across so far (a corner report carries two).</summary>
    public int MoveCount { get; private set; }

    /// <summary>How far the block stands from where it started, in chunks along x (+ right) and z (+ up).</summary>
    public int NetOffsetX { get; private set; }

    public int NetOffsetZ { get; private set; }

    /// <summary>
    /// Re-centres that really moved the block: a car straddling a border carries a row across and back
    /// again, which <see cref="MoveCount"/> counts twice and this not at all.
    /// </summary>
    public int NetMoveCount => Math.Abs(NetOffsetX) + Math.Abs(NetOffsetZ);

    /// <summary>The middle of the block on the ground plane (x, z): the centre of the chunk under the car.</summary>
    public Vector2 BlockCentre => new(NetOffsetX * PITCH, NetOffsetZ * PITCH);

    public SceneObject?[,] gridParts = new SceneObject?[3, 3];
    public SceneObject?[] allParts = new SceneObject?[9];

    // Where a re-index is assembled before it is copied back, so that a move allocates nothing.
    private readonly SceneObject?[,] _reindexed = new SceneObject?[3, 3];

    protected override void Start()
    {
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++) gridParts[r, c] = allParts[3 * r + c];
        }
    }

    public int CountNumberForGrid(int number, int plus)
    {
        int sum = number + plus;
        return sum > 2 ? sum - 3 : sum;
    }

    /// <summary>Re-indexes the grid (rows shift by <paramref name="plusX"/>, columns by <paramref name="plusY"/>) and renumbers the chunks; moves nothing.</summary>
    public void MoveGrid(int plusX, int plusY)
    {
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++) _reindexed[r, c] = gridParts[CountNumberForGrid(r, plusX), CountNumberForGrid(c, plusY)];
        }
        Array.Copy(_reindexed, gridParts, gridParts.Length);
        int id = 1;
        for (int r = gridParts.GetLowerBound(0); r <= gridParts.GetUpperBound(0); r++)
        {
            for (int c = gridParts.GetLowerBound(1); c <= gridParts.GetUpperBound(1); c++)
            {
                var logic = gridParts[r, c]?.GetComponent<GroundLogic>();
                if (logic != null) logic.groundID = id;
                id++;
            }
        }
    }

    public void MoveGridUp()
    {
        for (int c = 0; c < 3; c++) Shift(gridParts[2, c], 0f, BLOCK);
        MoveGrid(2, 0);
        MoveCount++;
        NetOffsetZ++;
    }

    public void MoveGridDown()
    {
        for (int c = 0; c < 3; c++) Shift(gridParts[0, c], 0f, -BLOCK);
        MoveGrid(1, 0);
        MoveCount++;
        NetOffsetZ--;
    }

    public void MoveGridLeft()
    {
        for (int r = 0; r < 3; r++) Shift(gridParts[r, 2], -BLOCK, 0f);
        MoveGrid(0, 2);
        MoveCount++;
        NetOffsetX--;
    }

    public void MoveGridRight()
    {
        for (int r = 0; r < 3; r++) Shift(gridParts[r, 0], BLOCK, 0f);
        MoveGrid(0, 1);
        MoveCount++;
        NetOffsetX++;
    }

    private void Shift(SceneObject? chunk, float dx, float dz)
    {
        if (chunk == null) return;
        var p = chunk.Transform.Position;
        chunk.Transform.Position = new Vector3(p.X + dx, 0f, p.Z + dz);
    }
}
