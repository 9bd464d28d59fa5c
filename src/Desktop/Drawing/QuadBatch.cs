using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Velmo.Engine.Color;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// Textured quads, written straight into a vertex buffer of its own (position, texture coordinates and tint: 20
/// bytes a vertex) and handed to GL at the end of the frame, or before anything else is drawn through raylib, with
/// raylib's default shader: consecutive quads on one texture are one draw call. Raylib's own batch (text) is drawn
/// first, so everything keeps the order it was asked in. Made vertex by vertex through raylib, a quad costs a dozen
/// native calls and 36 bytes a vertex; here it costs none until the hand-over.
/// </summary>
public sealed unsafe class QuadBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex(float x, float y, float u, float v, uint color)
    {
        public float X = x, Y = y, U = u, V = v;
        public uint Color = color;
    }

    /// <summary>Quads a buffer holds: as many vertices as 16-bit indices reach.</summary>
    private const int Capacity = 65536 / 4;

    private readonly Vertex[] vertices = GC.AllocateArray<Vertex>(Capacity * 4, pinned: true);
    private readonly List<(uint Texture, int Count)> runs = [];
    private int quads;
    private uint vao, vbo, ebo;

    /// <summary>Seconds spent handing quads to GL so far (with a software GL, its vertex work), for benchmarks.</summary>
    public double HandOverSeconds { get; private set; }

    /// <summary>
    /// One textured quad: the unit square (0..1, y up) through a matrix to screen pixels, with texture coordinates
    /// (u at x 0, v at y 0, u at x 1, v at y 1).
    /// </summary>
    public void Quad(uint textureId, Matrix3x2 m, Vector4 uv, EngineColor color)
    {
        if (quads == Capacity) End();
        if (runs.Count == 0 || runs[^1].Texture != textureId) runs.Add((textureId, 1));
        else runs[^1] = (textureId, runs[^1].Count + 1);
        var c = SceneDrawer.Premultiplied(color);
        uint tint = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        float u0 = uv.X, vBottom = uv.Y, u1 = uv.Z, vTop = uv.W;
        // The corners of the unit square through the matrix: (0, 1), (0, 0), (1, 0), (1, 1).
        float ox = m.M31, oy = m.M32;
        var v = vertices.AsSpan(quads * 4, 4);
        v[0] = new Vertex(ox + m.M21, oy + m.M22, u0, vTop, tint);
        v[1] = new Vertex(ox, oy, u0, vBottom, tint);
        v[2] = new Vertex(ox + m.M11, oy + m.M12, u1, vBottom, tint);
        v[3] = new Vertex(ox + m.M11 + m.M21, oy + m.M12 + m.M22, u1, vTop, tint);
        quads++;
    }

    /// <summary>Draws the quads so far, before anything else is drawn through raylib.</summary>
    public void End()
    {
        if (quads == 0) return;
        long start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        if (vao == 0) Load();
        fixed (Vertex* data = vertices) Rlgl.UpdateVertexBuffer(vbo, data, quads * 4 * sizeof(Vertex), 0);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        // The matrices raylib draws its own batch with: the same pixels land in the same places.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        int first = 0;
        foreach (var (texture, count) in runs)
        {
            Rlgl.EnableTexture(texture);
            Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
            first += count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        runs.Clear();
        quads = 0;
        HandOverSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>The buffers, made at the first hand-over: the window's GL is ready by then.</summary>
    private void Load()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertices.Length * sizeof(Vertex), true);
        int* locs = Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 2 * sizeof(float));
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 4 * sizeof(float));
        // Each quad is two triangles over its four corners, as raylib's own quads are.
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int i = q * 6, v = q * 4;
            (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) =
                ((ushort)v, (ushort)(v + 1), (ushort)(v + 2), (ushort)v, (ushort)(v + 2), (ushort)(v + 3));
        }
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Frees the buffers: the native window, and so its GL, outlives a game window.</summary>
    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }
}
