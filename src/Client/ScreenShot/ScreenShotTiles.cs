/// <summary>The grid the tiled capture walks for a camera size, in 32-bit floats as the camera's position takes them.</summary>
public static class ScreenShotTiles
{
    private const float STEP_FACTOR = 1.98f;
    private const float COS_45 = 0.7071068f;

    /// <summary>Rows 0 to 2 in order, columns from 0 within a row: four columns from (-100, -5) above size 10, else two from (-15, 10).</summary>
    public static IReadOnlyList<ScreenShotTile> Layout(float cameraSize)
    {
        bool large = cameraSize > 10f;
        int columns = large ? 4 : 2;
        const int rows = 3;
        float startX = large ? -100f : -15f;
        float startZ = large ? -5f : 10f;
        float columnStep = cameraSize * STEP_FACTOR;
        float rowStep = large ? cameraSize * STEP_FACTOR / COS_45 : cameraSize * STEP_FACTOR + cameraSize / 60f * 50f;
        var tiles = new ScreenShotTile[rows * columns];
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
                tiles[row * columns + column] = new ScreenShotTile(row, column, startX + columnStep * column, startZ - rowStep * row);
        }
        return tiles;
    }
}
