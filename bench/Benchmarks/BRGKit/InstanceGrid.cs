using System.Numerics;
using Brambleway.Engine.Rendering;
using Olvane.Tests.BRGKit;

namespace Brambleway.Benchmarks.BRGKit;

/// <summary>The instances the BRGKit benchmarks draw: a square grid of unit cubes turned different ways.</summary>
internal static class InstanceGrid
{
    public static readonly Mesh Cube = UnitCube.Create();

    public static IEnumerable<(Vector3 Position, Vector3 Forward)> Placements(int count, float spacing)
    {
        // Rounded up so that all instances fit: 10,000 gives 100 per side, 100,000 gives 317 with
        // the last rows not filled.
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float angle = i * 0.37f;
            var position = new Vector3((i % side - side / 2f) * spacing, 0, (i / side - side / 2f) * spacing);
            yield return (position, new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)));
        }
    }
}
