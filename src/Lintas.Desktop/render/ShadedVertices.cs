using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// Counts the vertex shader runs the GL makes between <see cref="Begin"/> and <see cref="End"/>
/// (a pipeline statistics query): what a change to meshes or shaders saves the software GL. 0 where the GL cannot count them. Main thread only.
/// </summary>
internal static partial class ShadedVertices
{
    [LibraryImport("libGL.so.1")] private static partial void glGenQueries(int n, out uint id);
    [LibraryImport("libGL.so.1")] private static partial void glBeginQuery(int target, uint id);
    [LibraryImport("libGL.so.1")] private static partial void glEndQuery(int target);
    [LibraryImport("libGL.so.1")] private static partial void glGetQueryObjectui64v(uint id, int name, out ulong value);
    [LibraryImport("libGL.so.1")] private static partial int glGetError();

    const int VertexShaderInvocations = 0x82F0, QueryResult = 0x8866;
    static uint s_query;
    static bool s_broken, s_open;

    public static void Begin()
    {
        if (s_broken || !OperatingSystem.IsLinux()) return;
        try
        {
            while (glGetError() != 0) { }
            if (s_query == 0) glGenQueries(1, out s_query);
            glBeginQuery(VertexShaderInvocations, s_query);
            s_open = glGetError() == 0;
            s_broken = !s_open;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
    }

    public static long End()
    {
        if (!s_open) return 0;
        s_open = false;
        glEndQuery(VertexShaderInvocations);
        glGetQueryObjectui64v(s_query, QueryResult, out ulong n);
        return glGetError() == 0 ? (long)n : 0;
    }
}
