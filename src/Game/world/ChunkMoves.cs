/// <summary>The grid moves that bring the chunk at a place number into the middle of the block.</summary>
public static class ChunkMoves
{
    public static void BringToMiddle(ChunkLogic grid, int chunkId)
    {
        switch (chunkId)
        {
            case 1: grid.MoveGridUp(); grid.MoveGridLeft(); break;
            case 2: grid.MoveGridUp(); break;
            case 3: grid.MoveGridUp(); grid.MoveGridRight(); break;
            case 4: grid.MoveGridLeft(); break;
            case 6: grid.MoveGridRight(); break;
            case 7: grid.MoveGridLeft(); grid.MoveGridDown(); break;
            case 8: grid.MoveGridDown(); break;
            case 9: grid.MoveGridRight(); grid.MoveGridDown(); break;
        }
    }
}
