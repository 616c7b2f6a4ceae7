using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// Puts raylib's 2D shapes (the sky's gradient, sun, moon, stars) on the far plane of a view, so
/// they can be drawn after the opaque world and the depth test leaves them only the pixels where
/// the sky shows: software GL then never shades the sky behind the ground. Positions are window
/// pixels of the view's rectangle; colours are the vertices' own (the shapes' texture is white).
/// </summary>
internal sealed class FarSkyShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        // x, y: the view's top left in pixels; z, w: 2 / its width and height
        uniform vec4 skyRect;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            vec2 p = (vertexPosition.xy - skyRect.xy) * skyRect.zw;
            gl_Position = vec4(p.x - 1.0, 1.0 - p.y, 1.0, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    Shader _shader;
    int _rect = -1;
    bool _loaded, _failed;

    /// <summary>False when the driver would not build it: the sky is then drawn before the world as a plain background.</summary>
    public bool Available
    {
        get
        {
            if (!_loaded && !_failed)
            {
                _shader = LoadShaderFromMemory(Vertex, Fragment);
                // A shader that fails to build comes back as raylib's default one.
                _failed = !IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault();
                _loaded = !_failed;
                if (_loaded) _rect = GetShaderLocation(_shader, "skyRect");
            }
            return _loaded;
        }
    }

    /// <summary>Starts drawing shapes on the far plane of the view at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void Begin(int x, int y, int w, int h)
    {
        BeginShaderMode(_shader);
        var rect = new System.Numerics.Vector4(x, y, 2f / Math.Max(1, w), 2f / Math.Max(1, h));
        SetShaderValue(_shader, _rect, rect, ShaderUniformDataType.Vec4);
    }

    public void End() => EndShaderMode();

    public void Dispose()
    {
        if (_loaded) UnloadShader(_shader);
        _failed = false;
        _loaded = false;
    }
}
