using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Plorbix.Platform;

/// <summary>
/// Smooth edges by coverage: each shape is one quad, a pixel larger than the shape all round, and the
/// fragment shader works out how much of each pixel the shape covers from its distance to the outline.
/// Far fewer and fatter triangles than a rim of geometry, which the software rasteriser fills much
/// faster, and a thin stroke keeps its true width. Textured quads (type, pictures) go through the same
/// shader, so shapes and type share one batch.
///
/// What a vertex carries: its pixel position; in z the stroke width of an outline (local units), or
/// minus the soft share of a glow, or <see cref="PictureMark"/> for a picture; as texture coordinates its
/// place in the shape's local space, measured from the shape's centre (or the texel, for type); as its
/// normal the shape's half width, half height and corner radius (−1: an ellipse; all 0: plain texture).
/// Raylib hands the shader a normal of length 1, so all lengths are sent divided by the normal's length:
/// the coverage is the same at any scale.
/// </summary>
internal sealed class CoverageShader : IDisposable
{
    const float PictureMark = -1000f;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        out vec3 shape;
        out float param;
        out vec4 tint;
        void main()
        {
            local = vertexTexCoord;
            shape = vertexNormal;
            param = vertexPosition.z;
            tint = vertexColor;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 local;
        in vec3 shape;
        in float param;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 cut;      // x: 0 none, 1 a half-plane (y, z: its normal, w: its limit), 2 a wedge (y: start, z: sweep)
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        float ellipse(vec2 p, vec2 ab)
        {
            float k0 = length(p / ab);
            float k1 = max(length(p / (ab * ab)), 1e-6);
            return k0 * (k0 - 1.0) / k1;
        }

        float dist(vec2 p, vec2 b, float r)
        {
            return r < 0.0 ? ellipse(p, b) : roundBox(p, b, min(r, min(b.x, b.y)));
        }

        void main()
        {
            vec2 dx = dFdx(local), dy = dFdy(local);
            if (shape.x <= 0.0)
            {
                finalColor = texture(texture0, local) * tint;
                return;
            }
            // Local units per pixel: exact for any turn and even scale, an average for an uneven one.
            float upp = max(0.5 * (length(dx) + length(dy)), 1e-6);
            vec2 b = shape.xy;
            float r = shape.z;
            float cover;
            if (param < -1.5)
            {
                vec2 uv = clamp(vec2(local.x / (2.0 * b.x) + 0.5, 0.5 - local.y / (2.0 * b.y)), 0.0, 1.0);
                finalColor = texture(texture0, uv) * tint;
                finalColor.a *= clamp(0.5 - roundBox(local, b, 0.0) / upp, 0.0, 1.0);
                return;
            }
            if (param < 0.0)
            {
                // A glow: clear at the rim, full colour a share of the radius in.
                float rho = length(local / b);
                cover = clamp((1.0 - rho) / -param, 0.0, 1.0) * clamp(0.5 - ellipse(local, b) / upp, 0.0, 1.0);
            }
            else
            {
                cover = clamp(0.5 - dist(local, b, r) / upp, 0.0, 1.0);
                if (param > 0.0)
                {
                    vec2 bi = b - param;
                    if (bi.x > 0.0 && bi.y > 0.0)
                        cover *= 1.0 - clamp(0.5 - dist(local, bi, r < 0.0 ? r : max(r - param, 0.0)) / upp, 0.0, 1.0);
                }
            }
            if (cut.x > 0.5)
            {
                float d;
                if (cut.x < 1.5) d = dot(cut.yz, local) - cut.w;
                else
                {
                    vec2 u0 = vec2(cos(cut.y), sin(cut.y)), u1 = vec2(cos(cut.y - cut.z), sin(cut.y - cut.z));
                    float d0 = u0.x * local.y - u0.y * local.x, d1 = -(u1.x * local.y - u1.y * local.x);
                    d = cut.z <= 3.14159265 ? max(d0, d1) : min(d0, d1);
                }
                cover *= clamp(0.5 - d / upp, 0.0, 1.0);
            }
            finalColor = vec4(tint.rgb, tint.a * cover);
        }
        """;

    Shader shader;
    int cutLoc;

    CoverageShader(Shader s)
    {
        shader = s;
        cutLoc = Raylib.GetShaderLocation(s, "cut");
    }

    /// <summary>The shader, or null (logged) when the graphics driver cannot build it: the caller then draws outlines as geometry.</summary>
    public static CoverageShader? Load()
    {
        var s = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // A shader that fails to build leaves Raylib's default in its place.
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The smooth-edge shader could not be built; edges are smoothed by geometry instead");
            return null;
        }
        return new CoverageShader(s);
    }

    public void Begin() => Raylib.BeginShaderMode(shader);

    public static void End() => Raylib.EndShaderMode();

    /// <summary>The cut every following shape gets until the next call; queued shapes are drawn first.</summary>
    public void SetCut(Vector4 c)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(shader, cutLoc, c, ShaderUniformDataType.Vec4);
    }

    /// <summary>The length all of a shape's measures are divided by (see the class).</summary>
    public static float Unit(Vector4 r, float radius) => MathF.Max(MathF.Sqrt(r.Z * r.Z / 4 + r.W * r.W / 4 + radius * radius), 1e-6f);

    /// <summary>A linear fill's cut as a half-plane in the shape's centred local space, in <see cref="Unit"/>s.</summary>
    public static Vector4 LinearCut(Vector4 r, float radius, FillMethod method, int origin, float amount)
    {
        float k = Math.Clamp(amount, 0, 1), u = Unit(r, radius);
        float hw = r.Z / 2 / u, hh = r.W / 2 / u;
        if (method == FillMethod.Horizontal)
            return origin == 1 ? new(1, -1, 0, hw - k * 2 * hw) : new(1, 1, 0, -hw + k * 2 * hw);
        return origin == 1 ? new(1, 0, -1, hh - k * 2 * hh) : new(1, 0, 1, -hh + k * 2 * hh);
    }

    /// <summary>A radial fill's cut: a wedge clockwise from the top (origin counts quarter turns clockwise).</summary>
    public static Vector4 RadialCut(int origin, float amount) =>
        new(2, MathF.PI / 2 - (origin & 3) * (MathF.PI / 2), Math.Clamp(amount, 0, 1) * MathF.Tau, 0);

    /// <summary>
    /// One shape: the rectangle <paramref name="r"/> (local, y up) through <paramref name="m"/>; a corner
    /// radius, or −1 for the inscribed ellipse; <paramref name="param"/> as the class describes.
    /// </summary>
    public static void Shape(Vector4 r, float radius, float param, in Matrix3x2 m, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Emit(r, radius, param, m, c);
    }

    static void Emit(Vector4 r, float radius, float param, in Matrix3x2 m, RColor c)
    {
        var half = new Vector2(r.Z / 2, r.W / 2);
        var centre = new Vector2(r.X, r.Y) + half;
        float u = Unit(r, radius), iu = 1f / u;
        if (param > 0) param *= iu;
        // A pixel of room all round for the edge's fade, in local units along each axis.
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var grow = new Vector2(sx > 1e-6f ? 1f / sx : 0, sy > 1e-6f ? 1f / sy : 0);
        var e = half + grow;
        var tl = Vector2.Transform(centre + new Vector2(-e.X, e.Y), m);
        var bl = Vector2.Transform(centre + new Vector2(-e.X, -e.Y), m);
        var br = Vector2.Transform(centre + new Vector2(e.X, -e.Y), m);
        var tr = Vector2.Transform(centre + new Vector2(e.X, e.Y), m);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(half.X * iu, half.Y * iu, radius * iu);
        e *= iu;
        Rlgl.TexCoord2f(-e.X, e.Y); Rlgl.Vertex3f(tl.X, tl.Y, param);
        Rlgl.TexCoord2f(-e.X, -e.Y); Rlgl.Vertex3f(bl.X, bl.Y, param);
        Rlgl.TexCoord2f(e.X, -e.Y); Rlgl.Vertex3f(br.X, br.Y, param);
        Rlgl.TexCoord2f(e.X, e.Y); Rlgl.Vertex3f(tr.X, tr.Y, param);
        Rlgl.End();
    }

    /// <summary>A picture stretched over <paramref name="r"/>, its edges smoothed however it is turned.</summary>
    public static void Picture(uint texId, Vector4 r, in Matrix3x2 m, RColor c)
    {
        // A batch drawn when full forgets its texture: make room first.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Emit(r, 0, PictureMark, m, c);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
