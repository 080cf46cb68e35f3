using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Output;

/// <summary>
/// Drawing hooks for the renderer: particles in the 3D pass, skeletons and UI particles at their place in the canvas pass.
/// World-to-screen mapping is the renderer's; these only turn engine draw data into raylib calls.
/// </summary>
public static class OutputDrawing
{
    private static readonly List<SpriteQuad> s_Quads = new();
    private static QuadPainter? s_Painter;

    private static QuadPainter painter => s_Painter ??= new QuadPainter(Engine.Content.ContentRoot.Find());

    /// <summary>Every particle system not drawn by a UI particle component, as camera-facing quads; call inside <c>BeginMode3D</c>.</summary>
    public static void DrawWorldParticles(Camera3D camera)
    {
        var white = painter.white;
        var source = new Rectangle(0f, 0f, 1f, 1f);
        var active = ParticleSystem.active;
        for (var i = 0; i < active.Count; i++)
        {
            var system = active[i];
            if (system.particleCount == 0 || UIParticleSystem.DrawsInCanvas(system))
            {
                continue;
            }
            var toWorld = system.transform.localToWorldMatrix;
            var s = system.transform.lossyScale;
            var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            foreach (ref readonly var p in system.particles)
            {
                var size = new Vector2(p.size * scale);
                Raylib.DrawBillboardPro(camera, white, source, Vector3.Transform(p.position, toWorld), Vector3.UnitY, size, size / 2f, p.rotation, ToRaylib(p.color));
            }
        }
    }

    /// <summary>One skeleton graphic's attachments in layer order; <paramref name="worldToScreen"/> maps its world (canvas) space to pixels.</summary>
    public static void DrawSkeleton(SkeletonGraphic graphic, Matrix3x2 worldToScreen)
    {
        s_Quads.Clear();
        graphic.CollectQuads(s_Quads);
        painter.Draw(s_Quads, worldToScreen);
    }

    public static void DrawUIParticles(UIParticleSystem particles, Matrix3x2 worldToScreen)
    {
        s_Quads.Clear();
        particles.CollectQuads(s_Quads);
        painter.Draw(s_Quads, worldToScreen);
    }

    /// <summary>Releases textures; call before the window closes.</summary>
    public static void Unload()
    {
        s_Painter?.Dispose();
        s_Painter = null;
    }

    private static Raylib_cs.Color ToRaylib(Engine.Color c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
