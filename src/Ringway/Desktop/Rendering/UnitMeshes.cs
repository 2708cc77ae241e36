using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// The unit meshes of the 3D view, indexed so that a vertex shared by several triangles is worked out
/// once: on a software renderer the vertices are processed on the drawing thread, and raylib's own
/// sphere and torus repeat each vertex for every triangle that uses it (three to six times as many).
/// Sphere: diameter 1 about the origin; cylinder: diameter 1 from y = 0 to 1; torus: outer diameter 1
/// with the given tube thickness, standing in the XY plane.
/// </summary>
static unsafe class UnitMeshes
{
    public static Mesh Sphere(int rings, int slices)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float t = MathF.PI * r / rings;
            for (int s = 0; s < slices; s++)
            {
                float p = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                b.Vertex(n * 0.5f, n, new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * slices + s, c = r * slices + (s + 1) % slices;
                int a2 = a + slices, c2 = c + slices;
                if (r > 0) b.Triangle(a, c, a2);
                if (r < rings - 1) b.Triangle(c, c2, a2);
            }
        return b.Upload();
    }

    /// <summary>A tube with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        for (int y = 0; y <= 1; y++)
            for (int s = 0; s < slices; s++)
            {
                float p = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Cos(p), 0, MathF.Sin(p));
                b.Vertex(n * 0.5f + new Vector3(0, y, 0), n, new Vector2(s / (float)slices, 1 - y));
            }
        for (int s = 0; s < slices; s++)
        {
            int a = s, c = (s + 1) % slices;
            b.Triangle(a, c, a + slices);
            b.Triangle(c, c + slices, a + slices);
        }
        for (int y = 0; y <= 1; y++)
        {
            var up = new Vector3(0, y == 1 ? 1 : -1, 0);
            int centre = b.Vertex(new Vector3(0, y, 0), up, new Vector2(0.5f, 0.5f));
            for (int s = 0; s < slices; s++)
            {
                float p = MathF.Tau * s / slices;
                b.Vertex(new Vector3(0.5f * MathF.Cos(p), y, 0.5f * MathF.Sin(p)), up, new Vector2(0.5f + 0.5f * MathF.Cos(p), 0.5f + 0.5f * MathF.Sin(p)));
            }
            for (int s = 0; s < slices; s++) b.Triangle(centre, centre + 1 + s, centre + 1 + (s + 1) % slices);
        }
        return b.Upload();
    }

    /// <param name="thickness">Tube thickness over outer diameter (0..0.5).</param>
    public static Mesh Torus(float thickness, int around, int tube)
    {
        var b = new Builder();
        float centreLine = (1 - thickness) / 2, radius = thickness / 2;
        for (int i = 0; i < around; i++)
        {
            float a = MathF.Tau * i / around;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j < tube; j++)
            {
                float t = MathF.Tau * j / tube;
                var n = dir * MathF.Cos(t) + new Vector3(0, 0, MathF.Sin(t));
                b.Vertex(dir * centreLine + n * radius, n, new Vector2(i / (float)around, j / (float)tube));
            }
        }
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                int i2 = (i + 1) % around, j2 = (j + 1) % tube;
                int a = i * tube + j, c = i2 * tube + j, d = i2 * tube + j2, e = i * tube + j2;
                b.Triangle(a, c, d);
                b.Triangle(a, d, e);
            }
        return b.Upload();
    }

    /// <summary>Collects vertices and triangles, and turns each triangle to face the way its normals point.</summary>
    sealed class Builder
    {
        readonly List<Vector3> pos = new(), nrm = new();
        readonly List<Vector2> uv = new();
        readonly List<ushort> idx = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 t)
        {
            pos.Add(p); nrm.Add(n); uv.Add(t);
            return pos.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            // counter-clockwise seen from the side the normals point to (raylib culls the back faces)
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }

        public Mesh Upload()
        {
            int n = pos.Count;
            var mesh = new Mesh { VertexCount = n, TriangleCount = idx.Count / 3 };
            mesh.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
            mesh.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
            mesh.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
            mesh.Indices = (ushort*)MemAlloc((uint)(idx.Count * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                mesh.Vertices[i * 3] = pos[i].X; mesh.Vertices[i * 3 + 1] = pos[i].Y; mesh.Vertices[i * 3 + 2] = pos[i].Z;
                mesh.Normals[i * 3] = nrm[i].X; mesh.Normals[i * 3 + 1] = nrm[i].Y; mesh.Normals[i * 3 + 2] = nrm[i].Z;
                mesh.TexCoords[i * 2] = uv[i].X; mesh.TexCoords[i * 2 + 1] = uv[i].Y;
            }
            for (int i = 0; i < idx.Count; i++) mesh.Indices[i] = idx[i];
            UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
