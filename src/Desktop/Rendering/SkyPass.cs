using System.Numerics;
using Raylib_cs;
using EngineColor = RivalRoads.Platform.Engine.Color;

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

    /// <summary>The screen is covered by a grid this fine; the gradient is worked out at its corners.</summary>
    private const int Columns = 8;
    private const int Rows = 32;

    private readonly Shader _shader;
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
    }

    /// <summary>Fills every pixel still at the far plane. Call with the 3D depth buffer in place.</summary>
    public void Draw(in CameraView view, EngineColor top, EngineColor horizon, EngineColor ground, bool fog, EngineColor fogColor)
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
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
