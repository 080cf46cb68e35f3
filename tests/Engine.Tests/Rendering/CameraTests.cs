/*
 * Checks the rendering side of the engine: camera projection, renderer visibility, primitive
 * meshes, mesh edits, materials and light shading. Tests that need a view call MakeCamera, which
 * fixes the screen size and field of view so that expected pixels can be worked out by hand. The
 * other tests build their meshes, materials or lights directly and compare them with known sizes,
 * colours or sums. The screen size, the main camera and the ambient light are reached through
 * static members, so each test sets the ones it relies on before it asserts.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a new host is constructed
    /// before each test body runs.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The tag is what lets Camera.main find this camera. Its transform is left untouched, and the
    /// expected values put it at the origin looking along +z.
    /// </summary>
    private static Camera MakeCamera()
    {
        Screen.SetSize(800, 600);
        var obj = new SceneObject("camera") { tag = Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        return camera;
    }

    // a 90° vertical view: at depth d the view is 2d high and 2d × 4/3 wide
    [Theory]
    [InlineData(0f, 0f, 10f, 400f, 300f, 10f)]
    [InlineData(0f, 10f, 10f, 400f, 600f, 10f)]
    [InlineData(-5f, -5f, 10f, 250f, 150f, 10f)]
    [InlineData(0f, 0f, -10f, 400f, 300f, -10f)]
    public void WorldPointsProjectToPixelsWithTheirDepth(float x, float y, float z, float sx, float sy, float depth)
    {
        var camera = MakeCamera();

        // Example for (-5, -5, 10): half the view is 10 high and 13.33 wide at that depth, so x =
        // 400 - 5 / 13.33 × 400 = 250 and y = 300 - 5 / 10 × 300 = 150. Screen y grows upwards.
        var s = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(depth, s.Z, 3);
        // A point behind the camera has a negative depth, and only points in front are taken back
        // to the world.
        if (depth > 0f)
        {
            Assert.True(Vector3.Distance(new Vector3(x, y, z), camera.ScreenToWorldPoint(s)) < 1e-3f);
        }
    }

    [Fact]
    public void ACameraFollowsItsTransform()
    {
        var camera = MakeCamera();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        // A yaw of 90° turns the view from +z to +x, so a point 5 units along x from the camera
        // sits at the screen centre with depth 5.
        camera.transform.localEulerAngles = new Vector3(0f, 90f, 0f);

        var s = camera.WorldToScreenPoint(new Vector3(5f, 0f, -10f));
        Assert.Equal(new Vector3(400f, 300f, 5f), new Vector3(MathF.Round(s.X, 2), MathF.Round(s.Y, 2), MathF.Round(s.Z, 3)));

        var ray = camera.ScreenPointToRay(new Vector3(400f, 300f, 0f));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.direction) < 1e-4f);
        Assert.Same(camera, Camera.main);
    }

    [Fact]
    public void RenderersAreVisibleOnlyInsideAView()
    {
        MakeCamera();
        var ahead = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        ahead.transform.position = new Vector3(0f, 0f, 5f);
        var behind = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        behind.transform.position = new Vector3(0f, 0f, -5f);
        var hidden = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        // Same place as the visible cube, so only its layer can hide it.
        hidden.transform.position = new Vector3(0f, 0f, 5f);
        hidden.sceneObject.layer = 3;
        Camera.main!.cullingMask = ~(1 << 3);

        Assert.True(ahead.isVisible);
        Assert.False(behind.isVisible);
        Assert.False(hidden.isVisible);
        ahead.enabled = false;
        Assert.False(ahead.isVisible);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheirUsualSizes(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Get(type);

        Assert.True(Vector3.Distance(new Vector3(x, y, z), mesh.bounds.size) < 1e-4f, $"{type}: {mesh.bounds.size}");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.All(mesh.normals, static n => Assert.Equal(1f, n.Length(), 3));
        // every triangle faces the way its vertex normals point
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the winding faces. A flipped triangle
            // makes the dot product negative and a triangle without area makes it zero, so both
            // fail.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f);
        }
    }

    [Theory]
    [InlineData(4, 6)]
    [InlineData(3, 0)]
    public void FewerVerticesDropTrianglesThatNoLongerFit(int vertexCount, int keptIndices)
    {
        var mesh = new Mesh("quad")
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY },
        };
        mesh.triangles = new[] { 0, 1, 2, 2, 3, 0 };

        // With 3 vertices, index 3 in the second triangle has no vertex. The expected count is 0,
        // so the whole index list goes, even the triangle 0, 1, 2 that would still fit.
        mesh.vertices = new Vector3[vertexCount];

        Assert.Equal(keptIndices, mesh.triangles.Length);
        // Must also work with no triangles left, and still give one normal per vertex.
        mesh.RecalculateNormals();
        Assert.Equal(vertexCount, mesh.normals.Length);
    }

    [Fact]
    public void ARenderersOwnMaterialIsACopyOfTheSharedOne()
    {
        var shared = new Material { color = Color.Red };
        shared.SetFloat("Glow", 0.5f);
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material gives this renderer its own copy, so the writes reach neither the
        // shared material nor the other cube.
        a.material.color = Color.Blue;
        a.material.SetFloat("Glow", 2f);

        Assert.Equal(Color.Red, b.sharedMaterial!.GetColor(Material.TintProperty));
        Assert.Equal(Color.Blue, a.material.GetColor("Tint"));
        Assert.Equal(0.5f, shared.GetFloat("Glow"));
        Assert.Equal(2f, a.material.GetFloat("Glow"));
        Assert.Same(a.material, Assert.Single(a.materials));
        // Reading materials makes a copy as well, and it carries the shared values over.
        Assert.NotSame(shared, Assert.Single(b.materials));
        Assert.Equal(0.5f, b.materials[0].GetFloat("Glow"));
        Assert.False(shared.HasProperty("Missing"));
        Assert.Equal(0f, shared.GetFloat("Missing"));
    }

    [Fact]
    public void LightsShadeByTheAngleToTheSurface()
    {
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var light = new SceneObject("sun").AddComponent<Light>();
        light.transform.forward = -Vector3.UnitY;

        // The sum of ambient and direct light is capped: 0.2 + 1 comes out as 1. A surface facing
        // away keeps the ambient 0.2, and one at 45° gets 0.2 + 0.7071, which stays below the cap.
        Assert.Equal(1f, Light.Shade(Vector3.UnitY).r, 4);
        Assert.Equal(0.2f, Light.Shade(-Vector3.UnitY).r, 4);
        Assert.Equal(0.2f + MathF.Sqrt(0.5f), Light.Shade(Vector3.Normalize(new Vector3(1f, 1f, 0f))).r, 4);
    }
}
