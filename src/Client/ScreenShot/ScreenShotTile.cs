using System.Globalization;

/// <summary>One position of the tiled capture: its row and column, where the camera stands, and the file it is saved as.</summary>
public readonly record struct ScreenShotTile(int Row, int Column, float X, float Z)
{
    /// <summary>x and z rounded down, joined by "_", then ".png" (for example -61_-5.png).</summary>
    public string FileName =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Floor(X)}_{(int)MathF.Floor(Z)}.png");
}
