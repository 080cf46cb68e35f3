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

    private static uint s_RunTexture = uint.MaxValue;

    /// <summary>
    /// Draws handed to the GPU since the counter was last taken: each run of one texture between two flushes is one,
    /// as the batch draws it. World particles drawn by raylib itself are not counted.
    /// </summary>
    public static int draws { get; private set; }

    public static int TakeDraws()
    {
        int taken = draws;
        draws = 0;
        return taken;
    }

    /// <summary>Hands the batch to the GPU; the next run starts a draw of its own.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        s_RunTexture = uint.MaxValue;
    }

    /// <summary>A run of <paramref name="texture"/> drawn straight into the batch.</summary>
    public static void CountRun(uint texture)
    {
        if (texture != s_RunTexture)
        {
            draws++;
            s_RunTexture = texture;
        }
    }

    /// <summary>One draw that does not go through the batch's runs (a texture blit).</summary>
    public static void CountDraw() => draws++;

    public static void ClearDepth()
    {
        Flush();
        glClear(DepthBufferBit);
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void glClear(uint mask);

    /// <summary>Starts a run of <paramref name="vertices"/> quad corners drawn with a texture.</summary>
    public static void Begin(uint texture, int vertices)
    {
        // a run that fills the batch flushes it: the next draw is a new one
        if (Rlgl.CheckRenderBatchLimit(vertices) || texture != s_RunTexture)
        {
            draws++;
            s_RunTexture = texture;
        }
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
