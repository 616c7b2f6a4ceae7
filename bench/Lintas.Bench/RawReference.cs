using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// The yardstick for the game's frame: a bare raylib program drawing a given number of lit,
/// fogged triangles as indexed grids in as few calls as 16-bit indices allow, filling the window,
/// with nothing else in the frame. Made and drawn in the bench window.
/// </summary>
internal sealed class RawReference : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main() {
            float sun = max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, 0.2))), 0.0);
            vec3 col = colDiffuse.rgb * (vec3(0.35) + vec3(0.8) * sun);
            float f = clamp((length(fragPos - viewPos) - 100.0) / 400.0, 0.0, 1.0);
            finalColor = vec4(mix(col, vec3(0.7, 0.8, 0.9), f), 1.0);
        }
        """;

    readonly Shader _shader;
    readonly Raylib_cs.Material _material;
    readonly List<Raylib_cs.Mesh> _grids = new();
    readonly int _viewPos;
    Camera3D _camera;
    readonly int _tiles;

    public long Triangles { get; }
    public int Calls => _grids.Count;

    /// <param name="calls">Draw calls to spread the triangles over (at least as many as 16-bit indices need).</param>
    public RawReference(long triangles, int calls = 1)
    {
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        // A grid of r × r cells holds 2r² triangles on (r + 1)² vertices; 180 keeps under 65536.
        const int MaxCells = 180;
        long left = Math.Max(2, triangles);
        int perCall = (int)Math.Max(1, Math.Ceiling(Math.Sqrt(left / 2.0 / Math.Max(1, calls))));
        // Many calls: smaller grids side by side over the same ground, so the pixels stay as they were.
        _tiles = calls > 2 ? (int)Math.Ceiling(Math.Sqrt(calls)) : 1;
        float side = 1200f / _tiles;
        while (left > 0)
        {
            int cells = (int)Math.Min(Math.Min(MaxCells, perCall), Math.Ceiling(Math.Sqrt(left / 2.0)));
            _grids.Add(GenMeshPlane(side, side, cells, cells));
            Triangles += 2L * cells * cells;
            left -= 2L * cells * cells;
        }
        _camera = new Camera3D(new Vector3(0, 150, 120), new Vector3(0, 0, 0), Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public void Draw()
    {
        BeginDrawing();
        ClearBackground(new Color(180, 200, 230, 255));
        BeginMode3D(_camera);
        SetShaderValue(_shader, _viewPos, _camera.Position, ShaderUniformDataType.Vec3);
        // The grids lie over one another, the later ones just above, as a scene's layers would.
        float side = 1200f / _tiles;
        for (int i = 0; i < _grids.Count; i++)
        {
            var at = _tiles == 1 ? new Vector3(0, i * 0.05f, 0)
                : new Vector3((i % _tiles - (_tiles - 1) * 0.5f) * side, (i / (_tiles * _tiles)) * 0.05f, (i / _tiles % _tiles - (_tiles - 1) * 0.5f) * side);
            DrawMesh(_grids[i], _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
        }
        EndMode3D();
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var g in _grids) UnloadMesh(g);
        UnloadShader(_shader);
    }
}
