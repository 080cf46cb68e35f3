/*
 * Draws the screen-space canvases as quads in pixels with y up, walking the render queue in its
 * order so that later items cover earlier ones. Draw sets up the matrices and drawing state, skips
 * what cannot show, sets the scissor for each remaining item and passes it on to be drawn as a
 * component, a text or a mesh. Textures and glyph atlases come from caches owned by SceneRenderer.
 * Since batched quads take the state in force when they are flushed, state changes here are
 * preceded by a flush.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Color;
using Color32 = Engine.Color32;
using Rect = Engine.Rect;

namespace Desktop.Rendering;

/// <summary>
/// The screen-space canvases over the 3D view, in the engine's drawing order: each graphic's mesh with its texture and its
/// fade colour and canvas-group alpha, texts from glyph atlases, and masks as scissor rectangles.
/// </summary>
internal sealed class UIPass
{
    private readonly TextureCache m_Textures;
    private readonly GlyphAtlasCache m_Atlases;
    /// <summary>
    /// The clip last applied, null while the scissor test is off; SetScissor compares against it so
    /// that neighbours under one mask share a batch.
    /// </summary>
    private Rect? m_Scissor;

    public UIPass(TextureCache textures, GlyphAtlasCache atlases)
    {
        m_Textures = textures;
        m_Atlases = atlases;
    }

    /// <summary>Items handed to the GPU in the last frame (culled ones are not counted).</summary>
    public int submitted { get; private set; }

    public void Draw(int width, int height)
    {
        submitted = 0;
        var items = UIRenderQueue.Current();
        if (items.Count == 0)
        {
            return;
        }
        // The 3D view's geometry may still wait in the batch and would otherwise be drawn with the
        // canvas projection and without depth testing.
        Gl.Flush();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Gl.Load(MatrixMode.Projection, Gl.ScreenOrtho(width, height));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Matches a scissor test that is off on entry, so leading items without a mask cause no
        // flush.
        m_Scissor = null;

        var screen = new Rect(0f, 0f, width, height);
        foreach (var item in items)
        {
            if (!item.visible || !item.canvas.isScreenSpace || item.alpha <= 0f)
            {
                continue;
            }
            // wholly outside its mask or the screen: nothing of it would show
            if (item.graphic is { } g && !UIRenderQueue.Overlaps(DrawnBox(g), item.isClipped ? item.clipRect : screen))
            {
                continue;
            }
            SetScissor(item.isClipped ? item.clipRect : null);
            // Counted before drawing, so an item whose mesh or text turns out empty is included.
            submitted++;
            if (item.graphic is not { } graphic)
            {
                DrawComponent(item.component);
                continue;
            }
            var tint = graphic.fadeColor;
            // Group alpha multiplies the fade's own alpha: a fade of 0.5 in a group at 0.5 draws
            // at 0.25.
            tint.a *= item.alpha;
            if (graphic is Text text)
            {
                DrawText(text, tint);
            }
            else
            {
                DrawMesh(graphic, tint);
            }
        }

        // Clipping ends and the last quads are flushed while the canvas matrices are still loaded;
        // only then may the matrices be popped, in reverse order of the pushes.
        SetScissor(null);
        Gl.Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // a text's glyphs may run past its rectangle, so its box is the one of what it draws
    private static Rect DrawnBox(Graphic graphic)
    {
        var box = graphic.rectTransform.GetWorldBox();
        if (graphic is not Text text || text.layout is not { } layout || layout.glyphSpan.Length == 0)
        {
            return box;
        }
        var toWorld = text.transform.localToWorldMatrix;
        var min = new Vector2(box.xMin, box.yMin);
        var max = new Vector2(box.xMax, box.yMax);
        var em = layout.fontSize;
        foreach (ref readonly var g in layout.glyphSpan)
        {
            // Each glyph is allowed one em left and below its origin and two em right and above:
            // at size 20, an origin of (100, 50) gives (80, 30) to (140, 90). The box starts from
            // the rectangle and only grows.
            var a = Vector3.Transform(new Vector3(g.origin.X - em, g.origin.Y - em, 0f), toWorld);
            var b = Vector3.Transform(new Vector3(g.origin.X + 2f * em, g.origin.Y + 2f * em, 0f), toWorld);
            min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    // skeletons and UI particles come in world (canvas) space, which is screen pixels here
    private static void DrawComponent(Engine.SceneComponent component)
    {
        Gl.Flush();
        switch (component)
        {
            case Engine.SkeletonGraphic skeleton:
                Output.OutputDrawing.DrawSkeleton(skeleton, Matrix3x2.Identity);
                break;
            case Engine.UIParticleSystem particles:
                Output.OutputDrawing.DrawUIParticles(particles, Matrix3x2.Identity);
                break;
        }
        Gl.Flush();
        // Component drawing may leave culling on, and mirrored items later in the queue would then
        // vanish.
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawMesh(Graphic graphic, Color tint)
    {
        var mesh = graphic.GetMesh();
        var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.indexList);
        if (indices.Length == 0)
        {
            return;
        }
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.vertexList);
        var toWorld = graphic.transform.localToWorldMatrix;
        // Four corners per triangle, so 6 indices reserve 8; integer division ignores an
        // incomplete last triple, as the loop does.
        Gl.Begin(m_Textures.Get(graphic.mainTexture), indices.Length / 3 * 4);
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                // Corners 0, 1, 2, 2: the repeated last corner makes the triangle a quad.
                var v = vertices[indices[k + Math.Min(corner, 2)]];
                Gl.Vertex(Vector3.Transform(v.position, toWorld), Color32.Multiply(v.color, tint), v.uv0.X, v.uv0.Y);
            }
        }
        Gl.End();
    }

    private void DrawText(Text text, Color tint)
    {
        var layout = text.layout;
        if (layout.glyphSpan.Length == 0)
        {
            return;
        }
        var toWorld = text.transform.localToWorldMatrix;
        var unitsToPixels = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
        // True without rotation, skew or mirroring, the only case where snapping corners to whole
        // pixels keeps the glyph's shape.
        var upright = MathF.Abs(toWorld.M12) < 1e-4f && MathF.Abs(toWorld.M21) < 1e-4f && toWorld.M11 > 0f && toWorld.M22 > 0f;
        foreach (ref readonly var g in layout.glyphSpan)
        {
            var face = g.font.face;
            var span = face.ascender - face.descender;
            var height = (int)MathF.Round(layout.fontSize * unitsToPixels * span / face.unitsPerEm);
            // Fetched before Gl.Begin because adding a character can flush the batch and replace
            // the atlas, which also changes the texture id.
            var atlas = m_Atlases.Get(g.font, height, g.codepoint);
            if (!atlas.TryGet(g.codepoint, out var rec, out var offsetX, out var offsetY) || rec.Width <= 0 || rec.Height <= 0)
            {
                continue;
            }
            // atlas pixels per text unit, and the baseline's distance below the atlas line top as the atlas rounded it
            var k = atlas.pixelHeight * face.unitsPerEm / (layout.fontSize * span);
            var ascent = (int)(face.ascender * (atlas.pixelHeight / (float)span));
            var left = g.origin.X + offsetX / k;
            var top = g.origin.Y + (ascent - offsetY) / k;
            var w = rec.Width / k;
            var h = rec.Height / k;
            var tl = Vector3.Transform(new Vector3(left, top, 0f), toWorld);
            var br = Vector3.Transform(new Vector3(left + w, top - h, 0f), toWorld);
            Vector3 tr, bl;
            // Size 10 at scale 1.04 asks for 10.4 and gets a 10 pixel atlas when ascender to
            // descender spans one em; k is then 1.0, the 0.04 gap exceeds 2%, and the glyph is
            // scaled instead of snapped. Heights beyond the cache's limit also end up there.
            if (upright && MathF.Abs(k - unitsToPixels) < 0.02f * k)
            {
                // one atlas pixel per screen pixel, on whole pixels: crisp and the same on every run
                tl = new Vector3(MathF.Round(tl.X), MathF.Round(tl.Y), tl.Z);
                br = new Vector3(tl.X + rec.Width, tl.Y - rec.Height, tl.Z);
                tr = new Vector3(br.X, tl.Y, tl.Z);
                bl = new Vector3(tl.X, br.Y, tl.Z);
            }
            else
            {
                tr = Vector3.Transform(new Vector3(left + w, top, 0f), toWorld);
                bl = Vector3.Transform(new Vector3(left, top - h, 0f), toWorld);
            }
            var texW = (float)atlas.font.Texture.Width;
            var texH = (float)atlas.font.Texture.Height;
            // Atlas rows run top first, so v0 belongs to the top corners, unlike the engine
            // textures, which are uploaded bottom first.
            float u0 = rec.X / texW, u1 = (rec.X + rec.Width) / texW, v0 = rec.Y / texH, v1 = (rec.Y + rec.Height) / texH;
            var c = Color32.Multiply(g.color, tint);
            Gl.Begin(atlas.font.Texture.Id, 4);
            Gl.Vertex(tl, c, u0, v0);
            Gl.Vertex(bl, c, u0, v1);
            Gl.Vertex(br, c, u1, v1);
            Gl.Vertex(tr, c, u1, v0);
            Gl.End();
        }
    }

    private void SetScissor(Rect? clip)
    {
        if (clip == m_Scissor)
        {
            return;
        }
        // Quads already batched belong to the old clip and must be drawn before it changes.
        Gl.Flush();
        m_Scissor = clip;
        if (clip is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // the engine's screen space and the framebuffer share the lower-left origin
        var x0 = (int)MathF.Round(r.xMin);
        var y0 = (int)MathF.Round(r.yMin);
        // Edges are rounded rather than the size, so clips sharing an edge meet without a gap:
        // 10.4 to 20.6 becomes 10 to 21, 11 pixels wide. An inverted rectangle gets size zero.
        var x1 = (int)MathF.Round(r.xMax);
        var y1 = (int)MathF.Round(r.yMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
