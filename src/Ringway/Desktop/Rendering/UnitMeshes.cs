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
/// The meshes of shapes under a picture (<c>pictured</c>) carry texture coordinates that show it the right
/// way up and the right way round from outside: once on each face of a box (v down from the top edge; the
/// top face with its top edge at -Z), once around a sphere, a cylinder's side and a torus (u growing
/// anticlockwise seen from above, or about Z for the torus; v from the top down, or around the tube),
/// with their seam vertices doubled so the picture closes up; a cylinder's caps show it whole.
/// </summary>
static unsafe class UnitMeshes
{
    /// <summary>A box of edge 1 about the origin, for a picture (the plain box is raylib's own cube).</summary>
    public static Mesh PicturedBox()
    {
        var b = new Builder();
        // each face: its normal, the way right and the way up on it seen from outside
        ReadOnlySpan<(Vector3 N, Vector3 R, Vector3 U)> faces =
        [
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (n, r, u) in faces)
        {
            int first = -1;
            for (int v = 0; v <= 1; v++)
                for (int h = 0; h <= 1; h++)
                {
                    int i = b.Vertex(0.5f * n + (h - 0.5f) * r + (0.5f - v) * u, n, new Vector2(h, v));
                    if (first < 0) first = i;
                }
            b.Triangle(first, first + 1, first + 3);
            b.Triangle(first, first + 3, first + 2);
        }
        return b.Upload();
    }

    public static Mesh Sphere(int rings, int slices, bool pictured = false)
    {
        var b = new Builder();
        // a picture needs the seam twice: at u = 0 and at u = 1
        int columns = pictured ? slices + 1 : slices;
        for (int r = 0; r <= rings; r++)
        {
            float t = MathF.PI * r / rings;
            for (int s = 0; s < columns; s++)
            {
                float p = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                b.Vertex(n * 0.5f, n, new Vector2(pictured ? 1 - s / (float)slices : s / (float)slices, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * columns + s, c = r * columns + (pictured ? s + 1 : (s + 1) % slices);
                int a2 = a + columns, c2 = c + columns;
                if (r > 0) b.Triangle(a, c, a2);
                if (r < rings - 1) b.Triangle(c, c2, a2);
            }
        return b.Upload();
    }

    /// <summary>A tube with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(int slices, bool pictured = false)
    {
        var b = new Builder();
        int columns = pictured ? slices + 1 : slices;
        for (int y = 0; y <= 1; y++)
            for (int s = 0; s < columns; s++)
            {
                float p = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Cos(p), 0, MathF.Sin(p));
                b.Vertex(n * 0.5f + new Vector3(0, y, 0), n, new Vector2(pictured ? 1 - s / (float)slices : s / (float)slices, 1 - y));
            }
        for (int s = 0; s < slices; s++)
        {
            int a = s, c = pictured ? s + 1 : (s + 1) % slices;
            b.Triangle(a, c, a + columns);
            b.Triangle(c, c + columns, a + columns);
        }
        for (int y = 0; y <= 1; y++)
        {
            var up = new Vector3(0, y == 1 ? 1 : -1, 0);
            int centre = b.Vertex(new Vector3(0, y, 0), up, new Vector2(0.5f, 0.5f));
            for (int s = 0; s < slices; s++)
            {
                float p = MathF.Tau * s / slices;
                // the top seen from above with -Z at the picture's top, the bottom from below with +Z there
                var uv = pictured ? new Vector2(0.5f + 0.5f * MathF.Cos(p), 0.5f + (y == 1 ? 0.5f : -0.5f) * MathF.Sin(p)) : new Vector2(0.5f + 0.5f * MathF.Cos(p), 0.5f + 0.5f * MathF.Sin(p));
                b.Vertex(new Vector3(0.5f * MathF.Cos(p), y, 0.5f * MathF.Sin(p)), up, uv);
            }
            for (int s = 0; s < slices; s++) b.Triangle(centre, centre + 1 + s, centre + 1 + (s + 1) % slices);
        }
        return b.Upload();
    }

    /// <param name="thickness">Tube thickness over outer diameter (0..0.5).</param>
    public static Mesh Torus(float thickness, int around, int tube, bool pictured = false)
    {
        var b = new Builder();
        float centreLine = (1 - thickness) / 2, radius = thickness / 2;
        int rings = pictured ? around + 1 : around, sides = pictured ? tube + 1 : tube;
        for (int i = 0; i < rings; i++)
        {
            float a = MathF.Tau * i / around;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j < sides; j++)
            {
                float t = MathF.Tau * j / tube;
                var n = dir * MathF.Cos(t) + new Vector3(0, 0, MathF.Sin(t));
                b.Vertex(dir * centreLine + n * radius, n, new Vector2(i / (float)around, j / (float)tube));
            }
        }
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                int i2 = pictured ? i + 1 : (i + 1) % around, j2 = pictured ? j + 1 : (j + 1) % tube;
                int a = i * sides + j, c = i2 * sides + j, d = i2 * sides + j2, e = i * sides + j2;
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
