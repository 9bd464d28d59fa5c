using System.Numerics;
using Raylib_cs;
using EngineColor = Velmo.Engine.Color;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// Textured quads into raylib's batch. Consecutive quads on one texture become one draw call; those made vertex by
/// vertex here share one texture switch and one begin and end, and set a tint only when it changes.
/// </summary>
public sealed class QuadBatch
{
    private uint texture;
    private bool open;
    private uint tint;

    /// <summary>
    /// A quad of a texture through a matrix that only turns, scales and mirrors (the common case) goes out in one
    /// call into raylib, which makes its vertices natively; a sheared one is made here, vertex by vertex.
    /// </summary>
    public void Quad(Texture2D tex, Matrix3x2 m, Vector4 uv, EngineColor color)
    {
        // The picture's top edge runs along a from the top-left corner; its left edge runs down along d.
        float ax = m.M11, ay = m.M12, dx = -m.M21, dy = -m.M22;
        float w = MathF.Sqrt(ax * ax + ay * ay), h = MathF.Sqrt(dx * dx + dy * dy);
        float cross = ax * dy - ay * dx;
        if (w == 0 || h == 0 || MathF.Abs(ax * dx + ay * dy) > 1e-3f * w * h)
        {
            Quad(tex.Id, m, uv, color);
            return;
        }
        End();
        float sx = uv.X * tex.Width, sw = (uv.Z - uv.X) * tex.Width;
        float top = uv.W * tex.Height, sh = (uv.Y - uv.W) * tex.Height;
        Vector2 corner;
        if (cross > 0) corner = new Vector2(m.M31 + m.M21, m.M32 + m.M22);
        else
        {
            // Mirrored: the picture is drawn upside down from the other corner.
            corner = new Vector2(m.M31, m.M32);
            sh = -sh;
        }
        // Upright pictures (most of them) spare the trigonometry here and in raylib.
        float degrees = ay == 0 && ax > 0 ? 0 : MathF.Atan2(ay, ax) * (180 / MathF.PI);
        Raylib.DrawTexturePro(tex, new Rectangle(sx, top, sw, sh), new Rectangle(corner.X, corner.Y, w, h), Vector2.Zero, degrees, SceneDrawer.Premultiplied(color));
    }

    /// <summary>
    /// One textured quad: the unit square (0..1, y up) through a matrix to screen pixels, with texture coordinates
    /// (u at x 0, v at y 0, u at x 1, v at y 1).
    /// </summary>
    public void Quad(uint textureId, Matrix3x2 m, Vector4 uv, EngineColor color)
    {
        if (!open || textureId != texture)
        {
            End();
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            texture = textureId;
            open = true;
            tint = 0;
        }
        var c = SceneDrawer.Premultiplied(color);
        uint packed = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        // A packed tint of 0 is never kept, so the first quad of a run always sets its colour.
        if (packed != tint || packed == 0)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            tint = packed;
        }
        float u0 = uv.X, vBottom = uv.Y, u1 = uv.Z, vTop = uv.W;
        // The corners of the unit square through the matrix: (0, 1), (0, 0), (1, 0), (1, 1).
        float ox = m.M31, oy = m.M32;
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(ox + m.M21, oy + m.M22);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(ox, oy);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(ox + m.M11, oy + m.M12);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(ox + m.M11 + m.M21, oy + m.M12 + m.M22);
    }

    /// <summary>Closes the current run, before anything else is drawn through raylib.</summary>
    public void End()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        open = false;
    }
}
