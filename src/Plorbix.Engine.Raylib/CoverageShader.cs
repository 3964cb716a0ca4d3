using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Smooth edges by coverage: each shape is one quad, a pixel larger than the shape all round, and the
/// fragment shader works out how much of each pixel the shape covers from its distance to the outline.
/// Far fewer and fatter triangles than a rim of geometry, which the software rasteriser fills much
/// faster, and a thin stroke keeps its true width. Type uses Raylib's own program.
///
/// Two programs, built from one source: each program the driver builds holds a megabyte or more, where
/// eight (one per kind of shape) held most of the game's native memory above a plain Raylib program's.
/// The software rasteriser runs every branch of a program for every pixel, so the plain fills, which
/// cover nearly every pixel drawn, have a lean program: rounded rectangles, circles (a rectangle whose
/// corners are half its size) and round glows. Everything else, a few shapes a frame, has the second,
/// built the first time a frame needs it: outlines, fill cuts (a uniform, none by default), pictures
/// (a shape samples the white texture) and ellipses, which are circles in a space squeezed along their
/// longer axis, the squeeze undone on the distance. Consecutive shapes of one program share a batch.
///
/// What a vertex carries: its pixel position; in z the stroke width of an outline (above 0), the soft
/// share of a glow (below 0, negated), or 0 for a fill; as texture coordinates its place in the shape's
/// local space, measured from the shape's centre; as its normal the shape's half width, half height and
/// corner radius, a radius below 0 for an ellipse. Raylib hands the shader a normal of length 1, so all
/// lengths are sent divided by the normal's length: the coverage is the same at any scale.
/// </summary>
internal sealed class CoverageShader : IDisposable
{
    public enum Kind { Text, Rect, Ellipse, RectRing, EllipseRing, Glow, Picture, RectCut, EllipseCut }

    /// <summary>The programs: plain fills, the rest.</summary>
    enum Program { Fill, Shape }

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        out vec3 shape;
        out vec2 squeeze;
        out float param;
        out vec4 tint;
        void main()
        {
            // An ellipse is the circle of its shorter half axis once its space is squeezed by this.
            vec2 b = vertexNormal.xy;
            bool ellipse = vertexNormal.z < 0.0;
            float m = min(b.x, b.y);
            squeeze = ellipse ? vec2(m) / max(b, vec2(1e-6)) : vec2(1.0);
            shape = vec3(b * squeeze, ellipse ? m : vertexNormal.z);
            local = vertexTexCoord;
            param = vertexPosition.z;
            tint = vertexColor;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, 1.0);
        }
        """;

    const string Fragment = """
        in vec2 local;
        in vec3 shape;
        in vec2 squeeze;
        in float param;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 cutA;     // x: 0 no cut, 1 a half-plane (y, z its normal, w its limit), 2 a wedge of at most half a turn, 3 a wider one
        uniform vec4 cutB;     // a wedge's first and last directions
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        void main()
        {
            // Local units per pixel: exact for any turn and even scale, an average for an uneven one.
            float upp = max(0.5 * (length(dFdx(local)) + length(dFdy(local))), 1e-6);
            vec2 b = shape.xy;
        #if PROGRAM == 0
            float d = roundBox(local, b, shape.z);
            float cover = clamp(0.5 - d / upp, 0.0, 1.0);
            // A glow (a circle here): full at the centre, clear at the rim.
            if (param < 0.0) cover *= clamp((1.0 - (d + shape.z) / b.x) / -param, 0.0, 1.0);
            finalColor = vec4(tint.rgb, tint.a * cover);
        #else
            vec2 p = local * squeeze;
            // The squeezed circle's distance, back in the shape's own units (1 for a rectangle, which is not squeezed).
            float lp = max(length(p), 1e-6);
            float unsqueeze = lp / max(length(p * squeeze), 1e-6);
            float k = unsqueeze / upp;
            float cover = clamp(0.5 - roundBox(p, b, shape.z) * k, 0.0, 1.0);
            // An outline: less the shape inset by its width.
            vec2 bi = b - param;
            float hole = clamp(0.5 - roundBox(p, bi, max(shape.z - param, 0.0)) * k, 0.0, 1.0);
            if (param > 0.0 && bi.x > 0.0 && bi.y > 0.0) cover *= 1.0 - hole;
            // A glow (always a circle once squeezed): full at the centre, clear at the rim.
            if (param < 0.0) cover *= clamp((1.0 - lp / b.x) / -param, 0.0, 1.0);
            // The cut, in the shape's own units.
            float d0 = cutB.x * local.y - cutB.y * local.x, d1 = cutB.w * local.x - cutB.z * local.y;
            float d = cutA.x < 1.5 ? dot(cutA.yz, local) - cutA.w : cutA.x < 2.5 ? max(d0, d1) : min(d0, d1);
            if (cutA.x > 0.5) cover *= clamp(0.5 - d / upp, 0.0, 1.0);
            // A picture spans its shape; any other shape samples the white texture.
            vec2 uv = clamp(vec2(local.x / (2.0 * b.x) + 0.5, 0.5 - local.y / (2.0 * b.y)), 0.0, 1.0);
            finalColor = texture(texture0, uv) * tint;
            finalColor.a *= cover;
        #endif
        }
        """;

    readonly Shader[] programs = new Shader[2];
    bool shapeFailed;
    (int a, int b) cutLocs;
    /// <summary>A cut is set: the next shape without one clears it first.</summary>
    bool cutSet;
    Kind current = Kind.Text;
    int currentProgram = -1;

    /// <summary>The programs in use while a frame's scene is drawn, so type can switch back to Raylib's own.</summary>
    public static CoverageShader? Active { get; private set; }

    public void Begin() { current = Kind.Text; currentProgram = -1; Active = this; }

    public void End() { Reset(); Active = null; }

    CoverageShader(Shader fill) => programs[(int)Program.Fill] = fill;

    static Shader Build(Program program) =>
        Raylib.LoadShaderFromMemory(Vertex, $"#version 330\n#define PROGRAM {(int)program}\n" + Fragment);

    /// <summary>A program that fails to build leaves Raylib's default in its place.</summary>
    static bool Built(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The programs, or null (logged) when the graphics driver cannot build them: the caller then draws outlines as geometry.</summary>
    public static CoverageShader? Load()
    {
        // The fills' program is built now, so a driver that cannot build it is known before anything is drawn.
        var fill = Build(Program.Fill);
        if (!Built(fill))
        {
            Log.Warning("The smooth-edge shader could not be built; edges are smoothed by geometry instead");
            return null;
        }
        return new CoverageShader(fill);
    }

    /// <summary>
    /// True when shapes other than plain fills can be drawn by coverage: their program is built now if
    /// this is the first. One the driver will not build is told once, and the caller draws those shapes
    /// another way.
    /// </summary>
    public bool HasShapes()
    {
        if (programs[(int)Program.Shape].Id != 0) return true;
        if (shapeFailed) return false;
        var s = Build(Program.Shape);
        if (!Built(s))
        {
            shapeFailed = true;
            Log.Warning("The smooth-edge shader could not be built for outlines, cuts and pictures; they are drawn as geometry");
            return false;
        }
        programs[(int)Program.Shape] = s;
        cutLocs = (Raylib.GetShaderLocation(s, "cutA"), Raylib.GetShaderLocation(s, "cutB"));
        SetCutValues(default, default);
        return true;
    }

    /// <summary>A circle is a rectangle whose corners are half its size, and a round glow a circle.</summary>
    public static bool IsCircle(Vector4 r) => r.Z == r.W;

    static Program ProgramOf(Kind kind, float radius) =>
        kind == Kind.Rect || (kind == Kind.Glow && radius > 0) ? Program.Fill : Program.Shape;

    /// <summary>Draws what follows with the program of <paramref name="kind"/>; a change of program draws what is queued first.</summary>
    public void Use(Kind kind, float radius = 0)
    {
        current = kind;
        int p = kind == Kind.Text ? -1 : (int)ProgramOf(kind, radius);
        if (p == currentProgram) return;
        currentProgram = p;
        if (p < 0) Raylib.EndShaderMode();
        else Raylib.BeginShaderMode(programs[p]);
    }

    /// <summary>Back to Raylib's own program (for type and anything drawn after the scene).</summary>
    public void Reset() => Use(Kind.Text);

    /// <summary>The cut the next cut shapes get (their program must be <see cref="HasShapes"/>); queued shapes are drawn first.</summary>
    public void SetCut(Vector4 a, Vector4 b = default)
    {
        Rlgl.DrawRenderBatchActive();
        SetCutValues(a, b);
        cutSet = true;
    }

    void SetCutValues(Vector4 a, Vector4 b)
    {
        var s = programs[(int)Program.Shape];
        Raylib.SetShaderValue(s, cutLocs.a, a, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, cutLocs.b, b, ShaderUniformDataType.Vec4);
    }

    /// <summary>The length all of a shape's measures are divided by (see the class).</summary>
    public static float Unit(Vector4 r, float radius) => MathF.Max(MathF.Sqrt(r.Z * r.Z / 4 + r.W * r.W / 4 + radius * radius), 1e-6f);

    /// <summary>A linear fill's cut as a half-plane in the shape's centred local space, in <see cref="Unit"/>s.</summary>
    public static Vector4 LinearCut(Vector4 r, float radius, FillMethod method, int origin, float amount)
    {
        float k = Math.Clamp(amount, 0, 1), u = Unit(r, radius);
        float hw = r.Z / 2 / u, hh = r.W / 2 / u;
        // Inside where the point's distance along the normal stays under the limit: the filled share from the origin's side.
        if (method == FillMethod.Horizontal) return new(1, origin == 1 ? -1 : 1, 0, -hw + k * 2 * hw);
        return new(1, 0, origin == 1 ? -1 : 1, -hh + k * 2 * hh);
    }

    /// <summary>A radial fill's cut: a wedge clockwise from the top (origin counts quarter turns clockwise).</summary>
    public static (Vector4 a, Vector4 b) RadialCut(int origin, float amount)
    {
        float start = MathF.PI / 2 - (origin & 3) * (MathF.PI / 2), sweep = Math.Clamp(amount, 0, 1) * MathF.Tau;
        return (new(sweep <= MathF.PI ? 2 : 3, 0, 0, 0),
                new(MathF.Cos(start), MathF.Sin(start), MathF.Cos(start - sweep), MathF.Sin(start - sweep)));
    }

    /// <summary>
    /// One shape: the rectangle <paramref name="r"/> (local, y up) through <paramref name="m"/>, with a
    /// corner radius (rectangles), a stroke width (rings) or a soft share (glows) in <paramref name="param"/>.
    /// </summary>
    public void Shape(Kind kind, Vector4 r, float radius, float param, in Matrix3x2 m, RColor c)
    {
        if (cutSet && kind is not (Kind.RectCut or Kind.EllipseCut))
        {
            // The cut shapes queued keep theirs; the shapes after them have none.
            Rlgl.DrawRenderBatchActive();
            SetCutValues(default, default);
            cutSet = false;
        }
        Use(kind, radius);
        var half = new Vector2(r.Z / 2, r.W / 2);
        var grow = Grow(m);
        var e = half + grow;
        if (kind is Kind.RectRing or Kind.EllipseRing)
        {
            // The middle of a wide ring is clear: only the band around it is drawn, as four quads.
            float ri = MathF.Max(radius - param, 0);
            var hole = half - new Vector2(param + (kind == Kind.EllipseRing ? 0.3f * MathF.Min(half.X, half.Y) : 0.3f * ri)) - grow;
            if (kind == Kind.EllipseRing) hole = (half - new Vector2(param)) * 0.7f - grow;
            if (hole.X > 4 * grow.X && hole.Y > 4 * grow.Y)
            {
                Room(16);
                Emit(r, radius, param, m, c, new(-e.X, hole.Y, e.X, e.Y));
                Emit(r, radius, param, m, c, new(-e.X, -e.Y, e.X, -hole.Y));
                Emit(r, radius, param, m, c, new(-e.X, -hole.Y, -hole.X, hole.Y));
                Emit(r, radius, param, m, c, new(hole.X, -hole.Y, e.X, hole.Y));
                return;
            }
        }
        Room(4);
        Emit(r, radius, param, m, c, new(-e.X, -e.Y, e.X, e.Y));
    }

    /// <summary>Room in the batch for <paramref name="vertices"/>; a shape of the second program samples the white texture.</summary>
    void Room(int vertices)
    {
        // A batch drawn when full forgets its texture: make room first.
        Rlgl.CheckRenderBatchLimit(vertices);
        if (currentProgram == (int)Program.Shape) Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    /// <summary>A pixel of room all round for the edge's fade, in local units along each axis.</summary>
    static Vector2 Grow(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return new Vector2(sx > 1e-6f ? 1f / sx : 0, sy > 1e-6f ? 1f / sy : 0);
    }

    /// <summary>The part <paramref name="q"/> (x0, y0, x1, y1 from the shape's centre, local units) of the shape's quad.</summary>
    void Emit(Vector4 r, float radius, float param, in Matrix3x2 m, RColor c, Vector4 q)
    {
        var half = new Vector2(r.Z / 2, r.W / 2);
        var centre = new Vector2(r.X, r.Y) + half;
        float iu = 1f / Unit(r, radius);
        // A round glow is drawn as a circle; any other ellipse is squeezed (see the class).
        bool ellipse = current is Kind.Ellipse or Kind.EllipseRing or Kind.EllipseCut || (current == Kind.Glow && radius == 0);
        // An outline's width is a length, a glow's soft share is not (and is told apart by its sign).
        if (current is Kind.RectRing or Kind.EllipseRing) param *= iu;
        else if (current == Kind.Glow) param = -param;
        else param = 0;
        var tl = Vector2.Transform(centre + new Vector2(q.X, q.W), m);
        var bl = Vector2.Transform(centre + new Vector2(q.X, q.Y), m);
        var br = Vector2.Transform(centre + new Vector2(q.Z, q.Y), m);
        var tr = Vector2.Transform(centre + new Vector2(q.Z, q.W), m);
        q *= iu;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // An ellipse's mark is too small to change the normal's length, which Raylib makes 1.
        Rlgl.Normal3f(half.X * iu, half.Y * iu, ellipse ? -1e-4f : radius * iu);
        Rlgl.TexCoord2f(q.X, q.W); Rlgl.Vertex3f(tl.X, tl.Y, param);
        Rlgl.TexCoord2f(q.X, q.Y); Rlgl.Vertex3f(bl.X, bl.Y, param);
        Rlgl.TexCoord2f(q.Z, q.Y); Rlgl.Vertex3f(br.X, br.Y, param);
        Rlgl.TexCoord2f(q.Z, q.W); Rlgl.Vertex3f(tr.X, tr.Y, param);
        Rlgl.End();
    }

    /// <summary>A picture stretched over <paramref name="r"/>, its edges smoothed however it is turned.</summary>
    public void Picture(uint texId, Vector4 r, in Matrix3x2 m, RColor c)
    {
        Use(Kind.Picture);
        // A batch drawn when full forgets its texture: make room first.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        var e = new Vector2(r.Z / 2, r.W / 2) + Grow(m);
        Emit(r, 0, 0, m, c, new(-e.X, -e.Y, e.X, e.Y));
    }

    public void Dispose()
    {
        foreach (var p in programs)
            if (p.Id != 0) Raylib.UnloadShader(p);
    }
}
