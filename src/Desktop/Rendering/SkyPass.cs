using System.Numerics;
using Raylib_cs;
using EngineColor = RivalRoads.Platform.Engine.Color;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the ground colour below the horizon through the horizon colour to the zenith, looked up
/// by each pixel's view direction. It is drawn after the solid meshes, at the far plane with the depth test on, so
/// only the pixels no mesh covered pay for it. Near the horizon it thickens into the fog colour, so distant ground
/// meets the sky without a seam.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProjection;
        uniform vec3 cameraPosition;
        out vec3 viewDirection;
        void main()
        {
            vec4 far = invViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            viewDirection = far.xyz / far.w - cameraPosition;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 viewDirection;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(viewDirection).y;
            vec3 sky = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-y, 0.0, 1.0), 0.35));
            float haze = fogAmount * (1.0 - smoothstep(0.0, 0.14, abs(y)));
            finalColor = vec4(mix(sky, fogColor, haze), 1.0);
        }
        """;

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
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
