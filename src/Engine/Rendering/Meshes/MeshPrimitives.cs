/*
 * Builds cube, quad, plane and sphere meshes by listing positions, normals, tangents, UVs and
 * indices, then handing them to Build, which fills a new Mesh. The flat shapes fix their winding
 * through the order of their corners, while the sphere leaves it to AddOutward. Each call makes a
 * new mesh that belongs to the caller.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Simple meshes made in code. Front faces wind clockwise seen from outside, so that
/// cross(b - a, c - a) points out of the surface.
/// </summary>
[Engine.Scripting.LuaClass]
public static class MeshPrimitives
{
    /// <summary>A cube of edge 1 centred on the origin: 24 vertices, one UV square per face.</summary>
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        (Vector3 n, Vector3 v)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, v) in faces)
        {
            // The face's rightward axis, along which U grows. For n = -Z and v = +Y it is +X, so
            // the corners run bottom left, top left, top right, bottom right.
            var u = Vector3.Cross(n, v);
            // Index of the face's first vertex. Faces share no vertices, since each needs its own
            // normals and UVs at the corners.
            int b = verts.Count;
            var c = n * 0.5f;
            verts.Add(c + (-u - v) * 0.5f);
            verts.Add(c + (-u + v) * 0.5f);
            verts.Add(c + (u + v) * 0.5f);
            verts.Add(c + (u - v) * 0.5f);
            uvs.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            for (int i = 0; i < 4; i++)
            {
                normals.Add(n);
                tangents.Add(new Vector4(u, 1));
            }
            // For the -Z face, corners 0, 1, 2 give cross((0,1,0), (1,1,0)) = (0,0,-1), which is
            // the outward normal.
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return Build("Cube", verts, normals, tangents, uvs, tris);
    }

    /// <summary>A unit square in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad()
    {
        Vector3[] v = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToList();
        var t = Enumerable.Repeat(new Vector4(1, 0, 0, 1), 4).ToList();
        return Build("Quad", v.ToList(), n, t, [new(0, 0), new(0, 1), new(1, 1), new(1, 0)], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A flat square of the given size in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float size = 10f)
    {
        // The default size of 10 gives corners at -5 and 5.
        float h = size / 2f;
        Vector3[] v = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)];
        var n = Enumerable.Repeat(Vector3.UnitY, 4).ToList();
        var t = Enumerable.Repeat(new Vector4(1, 0, 0, 1), 4).ToList();
        return Build("Plane", v.ToList(), n, t, [new(0, 0), new(0, 1), new(1, 1), new(1, 0)], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A sphere of diameter 1 made of latitude and longitude bands.</summary>
    public static Mesh Sphere(int bands = 16)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uvs = new List<Vector2>();
        for (int lat = 0; lat <= bands; lat++)
        {
            float theta = lat * MathF.PI / bands;
            // The last column repeats the first one's positions at a full turn, so that U can
            // reach 1 there instead of jumping back to 0. Sixteen bands make 17 rows of 33
            // vertices.
            for (int lon = 0; lon <= bands * 2; lon++)
            {
                float phi = lon * MathF.PI / bands;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                verts.Add(n * 0.5f);
                normals.Add(n);
                // The direction of growing longitude, and so of U. It does not depend on theta, so
                // it keeps length 1 even at the poles.
                tangents.Add(new Vector4(-MathF.Sin(phi), 0, MathF.Cos(phi), 1));
                uvs.Add(new Vector2(lon / (bands * 2f), 1f - lat / (float)bands));
            }
        }
        var tris = new List<int>();
        int row = bands * 2 + 1;
        for (int lat = 0; lat < bands; lat++)
        {
            for (int lon = 0; lon < bands * 2; lon++)
            {
                // The vertex b lies one row below a: with 16 bands, lat 1 and lon 0 give a = 33
                // and b = 66.
                int a = lat * row + lon, b = a + row;
                AddOutward(verts, tris, a, b, a + 1);
                AddOutward(verts, tris, a + 1, b, b + 1);
            }
        }
        return Build("Sphere", verts, normals, tangents, uvs, tris);
    }

    private static void AddOutward(List<Vector3> v, List<int> tris, int a, int b, int c)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // At the poles a whole row falls on one point, so one triangle of each square there has no
        // area and is dropped.
        if (cross.LengthSquared() < 1e-12f) return;
        // The sum of the corners points away from the origin, so a negative dot product means the
        // triangle faces inwards and two corners are swapped. This holds only for shapes that
        // surround the origin.
        if (Vector3.Dot(cross, v[a] + v[b] + v[c]) < 0) (b, c) = (c, b);
        tris.AddRange([a, b, c]);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector4> t, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh { Name = name };
        // Positions go first: the setters below compare their lengths with them, and Triangles
        // checks its indices against them.
        m.Vertices = v.ToArray();
        m.Normals = n.ToArray();
        m.Tangents = t.ToArray();
        m.Uv = uv.ToArray();
        m.Triangles = tris.ToArray();
        return m;
    }
}
