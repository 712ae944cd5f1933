/*
 * Generates the host's basic shapes on the CPU and uploads them to the GPU when first asked for.
 * MeshLibrary.Get runs the whole path: ShapeGeometry.Build makes engine-space vertex lists, ForGl
 * mirrors them and fixes the winding, and Upload copies the arrays into native memory for raylib.
 * The builders need not care about triangle winding, but their normals must point outward because
 * ForGl orients triangles by them. Get and Dispose need a live GL context.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Geometry for the host's shapes. Built in engine space (left-handed), then mirrored on z for the
/// right-handed GL side with every triangle wound counter-clockwise seen from outside.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Positions, normals, texture coordinates and triangle indices of a shape, in engine space.</summary>
    public sealed class Data
    {
        /// <summary>
        /// The three vertex lists run in parallel, one entry each per vertex, and Indices refers to
        /// positions in them; adding through Vertex keeps them in step.
        /// </summary>
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        internal int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
            return Positions.Count - 1;
        }
    }

    /// <summary>
    /// A value without its own case is built as a quad.
    /// </summary>
    public static Data Build(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => Sphere(0.5f, 24, 48),
        MeshShape.Box => Box(),
        MeshShape.Plane => Plane(10f),
        MeshShape.Cylinder => Cylinder(0.5f, 1f, 40),
        _ => Quad(),
    };

    /// <summary>
    /// Each row has segments + 1 vertices: the last column repeats the first position with u = 1,
    /// so the texture does not run backwards across the seam. With 24 rings and 48 segments that is
    /// 25 * 49 = 1225 vertices.
    /// </summary>
    static Data Sphere(float r, int rings, int segments)
    {
        var d = new Data();
        for (int i = 0; i <= rings; i++)
        {
            for (int j = 0; j <= segments; j++)
            {
                float u = (float)j / segments, v = (float)i / rings;
                // The poles get exact axis normals, so all vertices of a pole row share one
                // position.
                var n = i == 0 ? Vector3.UnitY : i == rings ? -Vector3.UnitY : SphereMapping.ToDirection(u, v);
                d.Vertex(n * r, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, e = c + 1;
                // In the first ring a and b coincide at the pole, and in the last ring c and e do,
                // so the triangle that would have no area is left out.
                if (i > 0) Tri(d, a, c, b);
                if (i < rings - 1) Tri(d, b, c, e);
            }
        return d;
    }

    static Data Box()
    {
        var d = new Data();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // On the top and bottom faces Y is parallel to the normal and the cross product below
            // would be zero, flattening the face, so Z is used there.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n); // left-handed: right of a face seen from outside
            // Faces share no vertices, since each corner needs a separate normal per face: 6 * 4 =
            // 24 vertices.
            int s = d.Positions.Count;
            d.Vertex((n - right - up) * 0.5f, n, new Vector2(0, 1));
            d.Vertex((n - right + up) * 0.5f, n, new Vector2(0, 0));
            d.Vertex((n + right + up) * 0.5f, n, new Vector2(1, 0));
            d.Vertex((n + right - up) * 0.5f, n, new Vector2(1, 1));
            Tri(d, s, s + 1, s + 2); Tri(d, s, s + 2, s + 3);
        }
        return d;
    }

    static Data Plane(float size)
    {
        var d = new Data();
        const int cells = 10;
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float u = (float)j / cells, v = (float)i / cells;
                // v grows as z falls: with size 10 the first vertex is (-5, 0, 5) at uv (0, 0).
                d.Vertex(new Vector3((u - 0.5f) * size, 0, (0.5f - v) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int a = i * (cells + 1) + j, b = a + 1, c = a + cells + 1, e = c + 1;
                Tri(d, a, b, c); Tri(d, b, e, c);
            }
        return d;
    }

    static Data Quad()
    {
        var d = new Data();
        // The quad faces -Z in engine space, which becomes +Z once mirrored.
        var n = -Vector3.UnitZ;
        d.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        d.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        d.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        d.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        Tri(d, 0, 1, 2); Tri(d, 0, 2, 3);
        return d;
    }

    /// <summary>
    /// The second argument is half the height, so the 1 passed by Build gives a cylinder 2 units
    /// tall and 1 across.
    /// </summary>
    static Data Cylinder(float r, float halfHeight, int segments)
    {
        var d = new Data();
        for (int j = 0; j <= segments; j++)
        {
            float u = (float)j / segments, a = 2 * MathF.PI * u;
            var n = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            int top = d.Vertex(n * r + new Vector3(0, halfHeight, 0), n, new Vector2(u, 0));
            int bottom = d.Vertex(n * r - new Vector3(0, halfHeight, 0), n, new Vector2(u, 1));
            // Top and bottom vertices alternate, so the previous column lies two indices back: at
            // j = 3 the new pair is 6 and 7, the previous one 4 and 5.
            if (j > 0) { Tri(d, top - 2, top, bottom - 2); Tri(d, top, bottom, bottom - 2); }
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            // The caps repeat the rim positions with their own vertices, because the side's
            // normals point outward rather than up or down.
            int c = d.Vertex(n * halfHeight, n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                var p = new Vector3(MathF.Sin(a) * r, sign * halfHeight, -MathF.Cos(a) * r);
                int k = d.Vertex(p, n, new Vector2(0.5f + p.X / (2 * r), 0.5f - p.Z / (2 * r)));
                if (j > 0) Tri(d, c, k - 1, k);
            }
        }
        return d;
    }

    static void Tri(Data d, int a, int b, int c) { d.Indices.Add(a); d.Indices.Add(b); d.Indices.Add(c); }

    /// <summary>Engine (x, y, z) to GL (x, y, -z).</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The shape mirrored into GL space: positions, normals and uvs per vertex, and indices wound
    /// counter-clockwise seen from the side the normals point to.</summary>
    public static (float[] Positions, float[] Normals, float[] Uvs, ushort[] Indices) ForGl(Data d)
    {
        int n = d.Positions.Count;
        var pos = new float[n * 3]; var nor = new float[n * 3]; var uv = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            var p = ToGl(d.Positions[i]); var q = ToGl(d.Normals[i]);
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            nor[i * 3] = q.X; nor[i * 3 + 1] = q.Y; nor[i * 3 + 2] = q.Z;
            uv[i * 2] = d.Uvs[i].X; uv[i * 2 + 1] = d.Uvs[i].Y;
        }
        // Indices are 16-bit and the casts below would wrap beyond 65535; the largest shape here,
        // the sphere, has 1225 vertices.
        var idx = new ushort[d.Indices.Count];
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = d.Indices[t], b = d.Indices[t + 1], c = d.Indices[t + 2];
            var pa = ToGl(d.Positions[a]); var pb = ToGl(d.Positions[b]); var pc = ToGl(d.Positions[c]);
            var face = Vector3.Cross(pb - pa, pc - pa);
            var outward = ToGl(d.Normals[a] + d.Normals[b] + d.Normals[c]);
            // A negative dot product means the triangle winds clockwise seen from outside, and
            // swapping two corners reverses it. The quad's 0, 1, 2 has a face vector of (0, 0, -1)
            // against an outward (0, 0, 3), so it becomes 0, 2, 1.
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            idx[t] = (ushort)a; idx[t + 1] = (ushort)b; idx[t + 2] = (ushort)c;
        }
        return (pos, nor, uv, idx);
    }
}

/// <summary>The shapes uploaded to the GPU on first use; unloaded on dispose.</summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// Indexed by the MeshShape value; null means not uploaded yet.
    /// </summary>
    readonly Mesh?[] meshes = new Mesh?[5];

    public Mesh Get(MeshShape shape)
    {
        int i = (int)shape;
        // The unsigned cast makes negative values fail the same test as too large ones, and both
        // share the quad's slot.
        if ((uint)i >= meshes.Length) i = (int)MeshShape.Quad;
        return meshes[i] ??= Upload(ShapeGeometry.ForGl(ShapeGeometry.Build((MeshShape)i)));
    }

    static unsafe Mesh Upload((float[] Positions, float[] Normals, float[] Uvs, ushort[] Indices) g)
    {
        var mesh = new Mesh { VertexCount = g.Positions.Length / 3, TriangleCount = g.Indices.Length / 3 };
        mesh.Vertices = Copy(g.Positions);
        mesh.Normals = Copy(g.Normals);
        mesh.TexCoords = Copy(g.Uvs);
        mesh.Indices = Copy(g.Indices);
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// raylib's UnloadMesh frees these arrays with its own allocator, so they must come from
    /// MemAlloc and not from managed memory.
    /// </summary>
    static unsafe T* Copy<T>(T[] data) where T : unmanaged
    {
        var p = (T*)RL.MemAlloc((uint)(data.Length * sizeof(T)));
        data.AsSpan().CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i] is Mesh m) RL.UnloadMesh(m);
            // Clearing the slot keeps a second Dispose from unloading the mesh twice and lets a
            // later Get upload it again.
            meshes[i] = null;
        }
    }
}
