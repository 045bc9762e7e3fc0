/*
 * Generates the vertex data for a quad, plane, cube, sphere, capsule and cylinder. Each public
 * method starts a fresh Builder, adds vertices, joins them into triangles by the indices that Add
 * returned, and ends with Build, so no state passes from one call to the next. Sphere and Capsule
 * only describe a profile of rings, which AddRings sweeps around Y. Vertices must be added before
 * the triangles that use them, because Triangle reads their positions to settle the winding.
 */
using System.Numerics;

namespace Platform.Graphics;

/// <summary>Vertex data of the built-in shapes. Fronts wind clockwise seen from outside (left-handed world).</summary>
internal static class MeshShapes
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 t)
        {
            V.Add(v);
            N.Add(n);
            T.Add(t);
            return V.Count - 1;
        }

        /// <summary>A triangle whose front faces along <paramref name="outward"/>; the winding is fixed to match.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // Clockwise seen from outside in a left-handed world: (b - a) x (c - a) points outward.
            var n = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Callers may pass corners in either order. In Quad, corners (-0.5,-0.5), (0.5,-0.5),
            // (0.5,0.5) give a cross product of +Z while outward is -Z, so the last two are
            // swapped. A zero outward or a zero-area triangle leaves the order as passed.
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        public Mesh Build(string name) => Mesh.Build(name, V, N, T, I);
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        var a = b.Add(new(-0.5f, -0.5f, 0f), n, new(0f, 0f));
        var c = b.Add(new(0.5f, -0.5f, 0f), n, new(1f, 0f));
        var d = b.Add(new(0.5f, 0.5f, 0f), n, new(1f, 1f));
        var e = b.Add(new(-0.5f, 0.5f, 0f), n, new(0f, 1f));
        b.Triangle(a, c, d, n);
        b.Triangle(a, d, e, n);
        return b.Build("Quad");
    }

    public static Mesh Plane(float size, int cells)
    {
        // Needs at least one cell, since the step and the texture coordinates divide by the count.
        // Cells share corners, giving (cells + 1) squared vertices.
        var b = new Builder();
        var step = size / cells;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                b.Add(new(-size / 2 + x * step, 0f, -size / 2 + z * step), Vector3.UnitY, new((float)x / cells, (float)z / cells));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices, so with 2 cells the cell at x = 1, z = 1 starts
                // at 4 and uses corners 4, 7, 8 and 5.
                var i = z * (cells + 1) + x;
                b.Triangle(i, i + cells + 1, i + cells + 2, Vector3.UnitY);
                b.Triangle(i, i + cells + 2, i + 1, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    public static Mesh Cube()
    {
        // Each face gets its own four vertices, 24 in all, because a corner shared between faces
        // could hold only one normal and the edges would shade as if rounded.
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face, chosen so that u runs right and v up as seen from outside.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // Up must not be parallel to the normal, or this product is zero and the face
            // collapses to a line; that is why the Y faces take Z as up.
            var right = Vector3.Cross(up, n);
            var centre = n * 0.5f;
            var i0 = b.Add(centre - right * 0.5f - up * 0.5f, n, new(0f, 0f));
            var i1 = b.Add(centre + right * 0.5f - up * 0.5f, n, new(1f, 0f));
            var i2 = b.Add(centre + right * 0.5f + up * 0.5f, n, new(1f, 1f));
            var i3 = b.Add(centre - right * 0.5f + up * 0.5f, n, new(0f, 1f));
            b.Triangle(i0, i2, i1, n);
            b.Triangle(i0, i3, i2, n);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder();
        // Angles run from the top pole (0) to the bottom pole (pi), the top-down order AddRings
        // expects.
        AddLatLong(b, radius, segments, rings, 0f, MathF.PI);
        return b.Build("Sphere");
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new Builder();
        // Distance from the middle to each cap's centre: radius 0.5 and height 2 give 0.5. A
        // height below twice the radius gives 0, leaving a sphere of that radius.
        var half = Math.Max(0f, height / 2f - radius);
        // Top cap, body and bottom cap as one grid of rings from the top pole down.
        var rings = new List<(float y, float r, float v)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            rings.Add((half + radius * MathF.Cos(a), radius * MathF.Sin(a), 0f));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            // The first ring here repeats the equator at -half, so the band between it and the
            // last top-cap ring forms the straight body.
            rings.Add((-half + radius * MathF.Cos(a), radius * MathF.Sin(a), 0f));
        }
        AddRings(b, rings, segments, half);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new Builder();
        var h = height / 2f;
        // The last column repeats the first position with u = 1; without it the final segment
        // would run the texture backwards to u = 0.
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Add(n * radius + new Vector3(0f, h, 0f), n, new((float)s / segments, 1f));
            b.Add(n * radius - new Vector3(0f, h, 0f), n, new((float)s / segments, 0f));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            // Even indices are the top edge and odd the bottom, so i and i + 2 are neighbouring
            // columns; their summed normals point out through the middle of the wall.
            var outward = b.N[i] + b.N[i + 2];
            b.Triangle(i, i + 2, i + 1, outward);
            b.Triangle(i + 1, i + 2, i + 3, outward);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0f, sign, 0f);
            // Caps need their own vertices, as their normals are vertical while the wall's are
            // horizontal.
            var centre = b.Add(new(0f, h * sign, 0f), n, new(0.5f, 0.5f));
            var first = b.V.Count;
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                float x = MathF.Cos(a), z = MathF.Sin(a);
                b.Add(new(x * radius, h * sign, z * radius), n, new(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (var s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1, n);
        }
        return b.Build("Cylinder");
    }

    private static void AddLatLong(Builder b, float radius, int segments, int rings, float from, float to)
    {
        var list = new List<(float y, float r, float v)>();
        for (var i = 0; i <= rings; i++)
        {
            var a = from + (to - from) * i / rings;
            list.Add((radius * MathF.Cos(a), radius * MathF.Sin(a), 0f));
        }
        AddRings(b, list, segments, 0f);
    }

    /// <summary>Surface of revolution about Y through rings given from the top down; normals point away from the axis segment.</summary>
    private static void AddRings(Builder b, List<(float y, float r, float v)> rings, int segments, float half)
    {
        var top = rings[0].y;
        var bottom = rings[^1].y;
        var first = b.V.Count;
        for (var i = 0; i < rings.Count; i++)
        {
            var (y, r, _) = rings[i];
            // v follows height, not ring number: with heights from 1 to -1, a ring at 0.5 gets
            // 0.75. Equal ends would divide by zero, so they give 0.
            var v = top == bottom ? 0f : (y - bottom) / (top - bottom);
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                // The nearest point on the axis segment: body rings get horizontal normals, cap
                // rings radiate from their cap's centre, and a half of 0 makes them all radiate
                // from the origin.
                var centre = new Vector3(0f, Math.Clamp(y, -half, half), 0f);
                var n = p - centre;
                // A point on the segment itself, as with a zero radius, has no direction to
                // normalize, so it takes the sign of its height.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(0f, MathF.Sign(y), 0f);
                b.Add(p, n, new((float)s / segments, v));
            }
        }
        var stride = segments + 1;
        for (var i = 0; i + 1 < rings.Count; i++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + i * stride + s;
                var c = a + stride;
                var outward = b.N[a] + b.N[c + 1];
                // At a pole the ring's vertices coincide, so the triangle with an edge on that
                // ring would have no area and is left out. The threshold absorbs rounding, since
                // the sine of pi is not exactly 0 in floats. A sphere of radius 0.5 with 8
                // segments and 4 rings gets 48 triangles instead of 64.
                if (rings[i].r > 1e-6f) b.Triangle(a, a + 1, c + 1, outward);
                if (rings[i + 1].r > 1e-6f) b.Triangle(a, c + 1, c, outward);
            }
    }
}
