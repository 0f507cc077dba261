using System.Numerics;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

/// <summary>What the instanced-rendering code must produce, worked out independently of it.</summary>
internal static class InstanceModel
{
    /// <summary>
    /// The object-to-world matrix of an instance, worked out here in doubles (rows are the packed
    /// columns): z is the facing normalised, x = (0, 1, 0) × z normalised, y = z × x; the columns are
    /// x·scale.x, y·scale.y, z·scale.z and the position.
    /// </summary>
    public static Matrix4x4 ObjectToWorld(in ItemData item)
    {
        double[] z = Normalised([item.forward.X, item.forward.Y, item.forward.Z]);
        double[] x = Normalised(Cross([0, 1, 0], z));
        double[] y = Cross(z, x);
        Vector3 s = item.scale;
        return new Matrix4x4(
            (float)(x[0] * s.X), (float)(x[1] * s.X), (float)(x[2] * s.X), 0f,
            (float)(y[0] * s.Y), (float)(y[1] * s.Y), (float)(y[2] * s.Y), 0f,
            (float)(z[0] * s.Z), (float)(z[1] * s.Z), (float)(z[2] * s.Z), 0f,
            item.position.X, item.position.Y, item.position.Z, 1f);
    }

    /// <summary>Whether the model matrix mirrors: its 3×3 part has a negative determinant.</summary>
    public static bool Mirrors(in ItemData item)
    {
        Matrix4x4 m = ObjectToWorld(item);
        double[] c0 = [m.M11, m.M12, m.M13], c1 = [m.M21, m.M22, m.M23], c2 = [m.M31, m.M32, m.M33];
        double[] cross = Cross(c1, c2);
        return c0[0] * cross[0] + c0[1] * cross[1] + c0[2] * cross[2] < 0;
    }

    /// <summary>The frame's packing order: the instances that do not mirror, then those that do, each in table order.</summary>
    public static List<ItemData> PackingOrder(IEnumerable<ItemData> items) =>
        items.Where(static i => !Mirrors(i)).Concat(items.Where(static i => Mirrors(i))).ToList();

    private static double[] Cross(double[] a, double[] b) =>
        [a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0]];

    private static double[] Normalised(double[] v)
    {
        double length = Math.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]);
        return [v[0] / length, v[1] / length, v[2] / length];
    }
}
