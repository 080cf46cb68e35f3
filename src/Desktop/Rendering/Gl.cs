using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The few drawing-state calls the scene passes share.</summary>
internal static class Gl
{
    // everything goes through the batch as quads: the batch keeps a texture only across draws of one mode, and quads are
    // the mode its own drawing uses; a triangle is a quad with its last corner doubled
    public const int Quads = 0x0007;
    private const uint DepthBufferBit = 0x00000100;

    // engine matrices are row-vector (System.Numerics): their memory order is the column-major order the GL side wants
    public static unsafe void Load(MatrixMode mode, Matrix4x4 matrix)
    {
        Rlgl.MatrixMode(mode);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&matrix);
    }

    /// <summary>Pixels with y up, origin at the lower left, as the engine's screen space.</summary>
    public static Matrix4x4 ScreenOrtho(int width, int height) =>
        Matrix4x4.CreateOrthographicOffCenter(0f, width, 0f, height, -1000f, 1000f);

    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        glClear(DepthBufferBit);
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void glClear(uint mask);

    /// <summary>Starts a run of <paramref name="vertices"/> quad corners drawn with a texture.</summary>
    public static void Begin(uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Vertex(Vector3 p, Engine.Color32 c, float u, float v)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
