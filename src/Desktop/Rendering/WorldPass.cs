/*
 * Draws one camera's view through raylib's batched immediate mode. Draw flushes queued work,
 * clears, loads the camera's matrices, then walks the renderers: meshes go out at once through
 * DrawMesh, while sprites are collected, sorted by distance and drawn after them, with the world
 * particles last. Mesh and sprite vertices are moved to world space on the CPU, so the loaded
 * matrices hold only view and projection. Draw sets matrices, depth test and culling for its
 * helpers and resets them at the end, so the helpers must run inside it.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Camera = Engine.Camera;
using Color = Engine.Color;
using Material = Engine.Material;
using Mesh = Engine.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// The 3D view of one camera: clear as the camera asks, then its layers' meshes (depth tested, lit per vertex by the
/// scene's lights) and sprites (back to front).
/// </summary>
internal sealed class WorldPass
{
    /// <summary>
    /// Counted in indices and kept a multiple of three, so no triangle is split between two
    /// batches. A full batch of 3072 indices is 1024 triangles, sent as 4096 vertices.
    /// </summary>
    private const int MaxVerticesPerBatch = 3 * 1024;
    private readonly TextureCache m_Textures;
    /// <summary>
    /// Scratch list reused by each Draw to avoid allocating; it is empty between calls.
    /// </summary>
    private readonly List<SpriteRenderer> m_Sprites = new();
    private readonly FarthestFirst m_FarthestFirst = new();

    public WorldPass(TextureCache textures) => m_Textures = textures;

    // sprites back to front from the camera; one comparer kept, so sorting allocates nothing
    private sealed class FarthestFirst : IComparer<SpriteRenderer>
    {
        /// <summary>
        /// Must be set to the camera's position before sorting.
        /// </summary>
        public Vector3 eye;

        /// <summary>
        /// Positive when b is farther than a, which puts b first: with a at distance 2 and b at 5,
        /// 25 is compared to 4 and gives 1. Squared distances keep the same order without a square
        /// root.
        /// </summary>
        public int Compare(SpriteRenderer? a, SpriteRenderer? b) =>
            Vector3.DistanceSquared(b!.transform.position, eye).CompareTo(Vector3.DistanceSquared(a!.transform.position, eye));
    }

    public void Draw(Camera camera)
    {
        // What was queued earlier must be drawn before the clear and under its own matrices.
        Gl.Flush();
        // A skybox camera is cleared to its background colour too, with alpha forced to 255. A
        // flag with no case here clears nothing, so the view is drawn over what is already there.
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                var bg = camera.backgroundColor;
                Rlgl.ClearColor(Byte(bg.r), Byte(bg.g), Byte(bg.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
        }
        // Only the projection is pushed and later popped; the modelview is overwritten here and
        // left as identity at the end.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Gl.Load(MatrixMode.Projection, camera.projectionMatrix);
        Gl.Load(MatrixMode.ModelView, camera.worldToCameraMatrix);
        Rlgl.EnableDepthTest();
        // Both sides of a triangle must show, since a flipped sprite or a negative scale reverses
        // the winding.
        Rlgl.DisableBackfaceCulling();

        var sprites = m_Sprites;
        sprites.Clear();
        foreach (var renderer in Renderer.all)
        {
            // The mask has one bit per layer: layer 5 is drawn only when bit 32 is set.
            if (!renderer.isActiveAndEnabled || (camera.cullingMask & (1 << renderer.sceneObject.layer)) == 0)
            {
                continue;
            }
            switch (renderer)
            {
                case MeshRenderer mr when mr.mesh is { } mesh:
                    DrawMesh(mesh, mr.transform.localToWorldMatrix, mr.sharedMaterial);
                    break;
                case SpriteRenderer sr when sr.sprite is not null:
                    sprites.Add(sr);
                    break;
            }
        }
        var eye = camera.transform.position;
        m_FarthestFirst.eye = eye;
        // a stable sort, as the ordering it replaced: sprites at one distance keep the order they were enabled in
        for (var i = 1; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var j = i;
            // Insertion into the already sorted part. The strict comparison stops at an equal
            // distance, which is what keeps ties in order; squared distances 4, 9, 1 end as 9, 4,
            // 1.
            while (j > 0 && m_FarthestFirst.Compare(sprites[j - 1], s) > 0)
            {
                sprites[j] = sprites[j - 1];
                j--;
            }
            sprites[j] = s;
        }
        foreach (var sr in sprites)
        {
            DrawSprite(sr);
        }
        // Drops the references, so the list does not keep renderers alive until the next Draw.
        sprites.Clear();
        // Meshes and sprites must be out before the particles, which are given a raylib camera of
        // their own built from the same transform.
        Gl.Flush();
        Output.OutputDrawing.DrawWorldParticles(new Camera3D
        {
            Position = eye,
            Target = eye + camera.transform.forward,
            Up = camera.transform.up,
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        });
        Gl.Flush();
        Rlgl.DisableBackfaceCulling();

        // Flushed again before the state is restored, or vertices still queued would be drawn with
        // the restored matrices and no depth test.
        Gl.Flush();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    // what the game's shaders read beside "Tint": a base colour under it, and a mark's fill with its two alphas
    private const string BaseColorProperty = "_BaseColor";
    /// <summary>
    /// A material that has this property makes DrawSprite take the filled path, whatever its value.
    /// </summary>
    private const string FillProgressProperty = "_fillProgress";
    private const string MinAlphaProperty = "_minAlpha";
    private const string MaxAlphaProperty = "_maxAlpha";

    // a dissolving piece (0 whole, 1 gone) fades out by it
    private const string DissolveProperty = "Dissolve";

    /// <summary>
    /// Material colour times base colour if there is one, white without a material. Dissolve scales
    /// only the alpha: 0.25 leaves three quarters of it, 1 or more leaves none, and 0 or less
    /// changes nothing.
    /// </summary>
    private static Color Tint(Material? material)
    {
        if (material is null)
        {
            return Color.White;
        }
        var tint = material.TryGetColor(BaseColorProperty, out var baseColor) ? material.color * baseColor : material.color;
        if (material.TryGetFloat(DissolveProperty, out var dissolve) && dissolve > 0f)
        {
            tint.a *= 1f - Math.Min(dissolve, 1f);
        }
        return tint;
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 toWorld, Material? material)
    {
        var tint = Tint(material);
        var lit = material?.lit ?? true;
        // Normals need the inverse transpose to stay perpendicular under uneven scale. A matrix
        // that cannot be inverted gives NaN, which fails the length test below, so the normal
        // falls back to straight up.
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.vertexSpan;
        var normals = mesh.normalSpan;
        var uv = mesh.uvSpan;
        var indices = mesh.triangleSpan;
        var texture = m_Textures.Get(material?.mainTexture);
        for (var start = 0; start < indices.Length; start += MaxVerticesPerBatch)
        {
            var count = Math.Min(MaxVerticesPerBatch, indices.Length - start);
            Gl.Begin(texture, count / 3 * 4);
            // Stops before an incomplete triangle, so one or two leftover indices are ignored.
            for (var k = start; k + 2 < start + count; k += 3)
            {
                // Each triangle goes out as a quad whose last corner is repeated (0, 1, 2, 2),
                // hence four vertices for three indices.
                for (var corner = 0; corner < 4; corner++)
                {
                    var i = indices[k + Math.Min(corner, 2)];
                    var p = Vector3.Transform(vertices[i], toWorld);
                    var c = tint;
                    // Without one normal per vertex the mesh keeps its plain tint.
                    if (lit && normals.Length == vertices.Length)
                    {
                        var n = Vector3.TransformNormal(normals[i], normalMatrix);
                        c = tint * Light.Shade(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
                        // Light changes the colour only; opacity stays the material's.
                        c.a = tint.a;
                    }
                    var t = uv.Length == vertices.Length ? uv[i] : Vector2.Zero;
                    Gl.Vertex(p, c, t.X, t.Y);
                }
            }
            Gl.End();
        }
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var flip = Matrix4x4.CreateScale(sr.flipX ? -1f : 1f, sr.flipY ? -1f : 1f, 1f);
        // The flip stands on the left, so it is applied first and mirrors the sprite about its own
        // origin, before the object's rotation and position.
        var toWorld = flip * sr.transform.localToWorldMatrix;
        var tint = sr.color * Tint(sr.sharedMaterial);
        if (sr.sharedMaterial is { } material && material.TryGetFloat(FillProgressProperty, out var fill))
        {
            DrawFilledSprite(sprite, toWorld, tint, Math.Clamp(fill, 0f, 1f), material.GetFloat(MinAlphaProperty), material.GetFloat(MaxAlphaProperty));
            return;
        }
        var vertices = sprite.vertexSpan;
        var uv = sprite.uvSpan;
        var triangles = sprite.triangleSpan;
        Gl.Begin(m_Textures.Get(sprite.texture), triangles.Length / 3 * 4);
        for (var k = 0; k + 2 < triangles.Length; k += 3)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var i = triangles[k + Math.Min(corner, 2)];
                var p = Vector3.Transform(new Vector3(vertices[i], 0f), toWorld);
                Gl.Vertex(p, tint, uv[i].X, uv[i].Y);
            }
        }
        Gl.End();
    }

    /// <summary>
    /// A fill over the sprite's rectangle: the part below the fill line at the full alpha times "_maxAlpha", the part
    /// above it times "_minAlpha".
    /// </summary>
    private void DrawFilledSprite(Sprite sprite, Matrix4x4 toWorld, Color tint, float fill, float minAlpha, float maxAlpha)
    {
        var vertices = sprite.vertexSpan;
        var uv = sprite.uvSpan;
        if (vertices.Length == 0)
        {
            return;
        }
        // Bounds of positions and of texture coordinates are gathered separately, so the sprite's
        // outline is replaced by its rectangle. This needs one uv per vertex.
        Vector2 min = vertices[0], max = vertices[0], uvMin = uv[0], uvMax = uv[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
            uvMin = Vector2.Min(uvMin, uv[i]);
            uvMax = Vector2.Max(uvMax, uv[i]);
        }
        // The same fraction cuts position and texture, so the picture does not shift at the line:
        // y from -1 to 1 with fill 0.25 cuts at -0.5, and v from 0 to 1 cuts at 0.25.
        var lineY = min.Y + (max.Y - min.Y) * fill;
        var lineV = uvMin.Y + (uvMax.Y - uvMin.Y) * fill;
        var filled = tint;
        filled.a *= maxAlpha;
        var empty = tint;
        empty.a *= minAlpha;
        // Two quads of four vertices; at fill 0 or 1 one of them has no height.
        Gl.Begin(m_Textures.Get(sprite.texture), 8);
        Quad(toWorld, new Vector2(min.X, min.Y), new Vector2(max.X, lineY), new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMax.X, lineV), filled);
        Quad(toWorld, new Vector2(min.X, lineY), new Vector2(max.X, max.Y), new Vector2(uvMin.X, lineV), new Vector2(uvMax.X, uvMax.Y), empty);
        Gl.End();
    }

    /// <summary>
    /// Emits the four corners in order around the rectangle; call it between Gl.Begin and Gl.End.
    /// </summary>
    private static void Quad(Matrix4x4 toWorld, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        Gl.Vertex(Vector3.Transform(new Vector3(min.X, min.Y, 0f), toWorld), color, uvMin.X, uvMin.Y);
        Gl.Vertex(Vector3.Transform(new Vector3(max.X, min.Y, 0f), toWorld), color, uvMax.X, uvMin.Y);
        Gl.Vertex(Vector3.Transform(new Vector3(max.X, max.Y, 0f), toWorld), color, uvMax.X, uvMax.Y);
        Gl.Vertex(Vector3.Transform(new Vector3(min.X, max.Y, 0f), toWorld), color, uvMin.X, uvMax.Y);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped first, so 1.2 gives 255 and does not wrap; 0.5 gives 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
