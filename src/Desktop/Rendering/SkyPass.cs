using System.Numerics;
using Raylib_cs;
using EngineColor = RivalRoads.Platform.Engine.Color;
using Rotations = RivalRoads.Platform.Engine.Rotations;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the ground colour below the horizon through the horizon colour to the zenith, by view
/// direction. It is a grid over the screen whose corners work out the gradient and whose pixels only blend it, drawn
/// after the solid meshes at the far plane with the depth test on, so only the pixels no mesh covered pay at all; on
/// the software rasteriser a per-pixel gradient cost a quarter of the frame. Near the horizon it thickens into the fog
/// colour, so distant ground meets the sky without a seam.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec3 fragColor;
        void main()
        {
            vec4 far = invViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            float y = normalize(far.xyz / far.w - cameraPosition).y;
            vec3 sky = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-y, 0.0, 1.0), 0.35));
            float haze = fogAmount * (1.0 - smoothstep(0.0, 0.14, abs(y)));
            fragColor = mix(sky, fogColor, haze);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    /// <summary>
    /// The sun and the clouds: fans of triangles worked out on the CPU in screen space, placed at the far plane so only
    /// open sky shows them, and blended by their vertex alpha (full at the middle, none at the rim, so they are soft
    /// without a per-pixel term).
    /// </summary>
    private const string DecalVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string DecalFragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const int SunSegments = 16;
    private const int PuffSegments = 8;
    /// <summary>Clouds in a full sky; the cover decides how many of them are out.</summary>
    private const int MaxClouds = 14;
        /// <summary>Degrees per second the clouds drift round the sky.</summary>
    private const float Drift = 0.35f;

    /// <summary>The screen is covered by a grid this fine; the gradient is worked out at its corners.</summary>
    private const int Columns = 8;
    private const int Rows = 32;

    private readonly Shader _shader;
    private readonly Shader _decals;
    private readonly Cloud[] _clouds = MakeClouds();
    private readonly int _invViewProjection, _cameraPosition, _top, _horizon, _ground, _fogColor, _fogAmount;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the sky shader did not compile on this OpenGL");
        _invViewProjection = Raylib.GetShaderLocation(_shader, "invViewProjection");
        _cameraPosition = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _ground = Raylib.GetShaderLocation(_shader, "skyGround");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogAmount = Raylib.GetShaderLocation(_shader, "fogAmount");
        _decals = Raylib.LoadShaderFromMemory(DecalVertexSource, DecalFragmentSource);
        if (!Raylib.IsShaderValid(_decals))
        {
            Raylib.UnloadShader(_shader);
            throw new InvalidOperationException("the sky's sun and cloud shader did not compile on this OpenGL");
        }
    }

    /// <summary>One cloud: where it sits in the sky (degrees round and up), how big it is, and its puffs' layout.</summary>
    private readonly record struct Cloud(float Azimuth, float Elevation, float Width, float Height, float Shade, Vector3 PuffA, Vector3 PuffB, Vector3 PuffC);

    /// <summary>The same sky every run: clouds spread round the horizon, low and wide, a few higher and smaller.</summary>
    private static Cloud[] MakeClouds()
    {
        var random = new Random(4242);
        var clouds = new Cloud[MaxClouds];
        for (var i = 0; i < clouds.Length; i++)
        {
            var elevation = 4f + MathF.Pow((float)random.NextDouble(), 1.6f) * 26f;
            // Near the horizon a cloud is far away and looks flat and wide; overhead it is rounder.
            var width = 11f + (float)random.NextDouble() * 14f;
            var height = width * (0.28f + elevation / 60f);
            Vector3 Puff() => new((float)random.NextDouble() * 1.4f - 0.7f, (float)random.NextDouble() * 0.6f - 0.1f, 0.45f + (float)random.NextDouble() * 0.35f);
            clouds[i] = new Cloud(i * 360f / clouds.Length + (float)random.NextDouble() * 14f, elevation, width, height,
                0.9f + (float)random.NextDouble() * 0.1f, Puff(), Puff(), Puff());
        }
        return clouds;
    }

    /// <summary>
    /// Fills every pixel still at the far plane, then lays the sun (travelling along <paramref name="sunTravel"/>) and
    /// <paramref name="cloudCover"/> of the clouds over it. Call with the 3D depth buffer in place.
    /// </summary>
    public void Draw(in CameraView view, EngineColor top, EngineColor horizon, EngineColor ground, bool fog, EngineColor fogColor,
        Vector3? sunTravel, EngineColor sunColor, float cloudCover, bool clouds, double seconds)
    {
        if (!Matrix4x4.Invert(view.ViewProjection, out var inverse)) return;
        Raylib.SetShaderValueMatrix(_shader, _invViewProjection, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(_shader, _cameraPosition, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _top, RaylibConvert.Rgb(top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, RaylibConvert.Rgb(horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ground, RaylibConvert.Rgb(ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, RaylibConvert.Rgb(fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogAmount, fog ? 0.85f : 0f, ShaderUniformDataType.Float);

        // The batch is flushed when the shader changes back, so the depth and culling state must hold until then.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Rlgl.CheckRenderBatchLimit(Columns * Rows * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var row = 0; row < Rows; row++)
        {
            var y0 = -1f + 2f * row / Rows;
            var y1 = -1f + 2f * (row + 1) / Rows;
            for (var column = 0; column < Columns; column++)
            {
                var x0 = -1f + 2f * column / Columns;
                var x1 = -1f + 2f * (column + 1) / Columns;
                Rlgl.Vertex3f(x0, y0, 0f);
                Rlgl.Vertex3f(x1, y0, 0f);
                Rlgl.Vertex3f(x1, y1, 0f);
                Rlgl.Vertex3f(x0, y1, 0f);
            }
        }
        Rlgl.End();
        Raylib.EndShaderMode();

        var cloudCount = clouds ? (int)MathF.Round(Math.Clamp(cloudCover, 0f, 1f) * MaxClouds) : 0;
        if (sunTravel is { } travel || cloudCount > 0)
        {
            Rlgl.EnableColorBlend();
            Raylib.BeginShaderMode(_decals);
            if (sunTravel is { } t && t.LengthSquared() > 1e-6f) DrawSun(view, -Vector3.Normalize(t), sunColor, fog ? fogColor : horizon);
            if (cloudCount > 0) DrawClouds(view, cloudCount, horizon, top, fog ? fogColor : horizon, seconds, cloudCover);
            Raylib.EndShaderMode();
            Rlgl.DisableColorBlend();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawSun(in CameraView view, Vector3 toSun, EngineColor colour, EngineColor haze)
    {
        var core = EngineColor.Lerp(colour, EngineColor.White, 0.6f);
        var glow = EngineColor.Lerp(colour, haze, 0.3f);
        // The disc, then a wide soft halo round it.
        Fan(view, toSun, MathF.Tan(1.5f * Rotations.Deg2Rad), MathF.Tan(1.5f * Rotations.Deg2Rad), SunSegments, core, 1f, core, 1f);
        Ring(view, toSun, MathF.Tan(1.5f * Rotations.Deg2Rad), MathF.Tan(6f * Rotations.Deg2Rad), SunSegments, glow, 0.55f);
    }

    private void DrawClouds(in CameraView view, int count, EngineColor horizon, EngineColor top, EngineColor haze, double seconds, float cover)
    {
        var drift = (float)(seconds * Drift % 360.0);
        // Overcast skies have greyer clouds; a clear one has bright white puffs.
        var lit = EngineColor.Lerp(EngineColor.White, horizon, 0.15f + cover * 0.25f);
        var under = EngineColor.Lerp(lit, top, 0.25f) * (0.92f - cover * 0.12f);
        for (var i = 0; i < count; i++)
        {
            var c = _clouds[i];
            var az = (c.Azimuth + drift) * Rotations.Deg2Rad;
            var el = c.Elevation * Rotations.Deg2Rad;
            var centre = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
            // Low clouds sink into the haze of the horizon.
            var fade = 0.55f + 0.45f * Math.Clamp((c.Elevation - 3f) / 12f, 0f, 1f);
            var toLit = EngineColor.Lerp(haze, lit * c.Shade, fade);
            var toUnder = EngineColor.Lerp(haze, under * c.Shade, fade);
            var right = new Vector3(MathF.Cos(az), 0f, -MathF.Sin(az));
            var up = Vector3.Cross(centre, right);
            var w = MathF.Tan(c.Width * 0.5f * Rotations.Deg2Rad);
            var h = MathF.Tan(c.Height * 0.5f * Rotations.Deg2Rad);
            Fan(view, centre, w, h, PuffSegments, toLit, 0.9f, toUnder, 0f);
            Puff(view, centre, right, up, w, h, c.PuffA, toLit, toUnder);
            Puff(view, centre, right, up, w, h, c.PuffB, toLit, toUnder);
        }
    }

    private static void Puff(in CameraView view, Vector3 centre, Vector3 right, Vector3 up, float w, float h, Vector3 p, EngineColor lit, EngineColor under)
    {
        var at = Vector3.Normalize(centre + right * (p.X * w) + up * (p.Y * h));
        Fan(view, at, w * p.Z, h * p.Z * 1.2f, PuffSegments, lit, 0.85f, under, 0f);
    }

    /// <summary>
    /// A soft ellipse round the sky direction <paramref name="dir"/>, <paramref name="rx"/> wide and <paramref name="ry"/>
    /// tall (as tangents of the angle): the middle in <paramref name="middle"/> at <paramref name="middleAlpha"/>, the
    /// rim in <paramref name="rim"/> at <paramref name="rimAlpha"/>.
    /// </summary>
    private static void Fan(in CameraView view, Vector3 dir, float rx, float ry, int segments, EngineColor middle, float middleAlpha, EngineColor rim,
        float rimAlpha)
    {
        if (!ToScreen(view, dir, out var c)) return;
        Basis(dir, out var u, out var v);
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin(DrawMode.Triangles);
        var previous = Vector2.Zero;
        var havePrevious = false;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            if (!ToScreen(view, dir + u * (MathF.Cos(a) * rx) + v * (MathF.Sin(a) * ry), out var p)) { havePrevious = false; continue; }
            if (havePrevious)
            {
                Vertex(c, middle, middleAlpha);
                Vertex(previous, rim, rimAlpha);
                Vertex(p, rim, rimAlpha);
            }
            previous = p;
            havePrevious = true;
        }
        Rlgl.End();
    }

    /// <summary>A ring from <paramref name="inner"/> to <paramref name="outer"/> (tangents), fading out towards the outside.</summary>
    private static void Ring(in CameraView view, Vector3 dir, float inner, float outer, int segments, EngineColor colour, float alpha)
    {
        if (!ToScreen(view, dir, out _)) return;
        Basis(dir, out var u, out var v);
        Rlgl.CheckRenderBatchLimit(segments * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var o1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            if (!ToScreen(view, dir + o0 * inner, out var i0) || !ToScreen(view, dir + o1 * inner, out var i1)
                || !ToScreen(view, dir + o0 * outer, out var e0) || !ToScreen(view, dir + o1 * outer, out var e1)) continue;
            Vertex(i0, colour, alpha); Vertex(e0, colour, 0f); Vertex(e1, colour, 0f);
            Vertex(i0, colour, alpha); Vertex(e1, colour, 0f); Vertex(i1, colour, alpha);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, EngineColor c, float alpha)
    {
        Rlgl.Color4f(c.R, c.G, c.B, alpha);
        Rlgl.Vertex3f(p.X, p.Y, 0f);
    }

    private static void Basis(Vector3 dir, out Vector3 u, out Vector3 v)
    {
        var n = Vector3.Normalize(dir);
        var side = MathF.Abs(n.Y) > 0.95f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
        u = Vector3.Normalize(side);
        v = Vector3.Cross(n, u);
    }

    /// <summary>Where a direction from the eye lands on the screen (−1..1), if it is in front of the eye.</summary>
    private static bool ToScreen(in CameraView view, Vector3 direction, out Vector2 ndc)
    {
        var clip = Vector4.Transform(new Vector4(direction, 0f), view.ViewProjection);
        if (clip.W <= 1e-4f)
        {
            ndc = default;
            return false;
        }
        ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return ndc.X is > -4f and < 4f && ndc.Y is > -4f and < 4f;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_decals);
    }
}
