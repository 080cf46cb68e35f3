/*
 * Checks physics queries against box, sphere, capsule and plane colliders: what a ray hits and how
 * far away, and which point of a shape is closest. Row lays three cubes along +z, and the tests
 * that use it vary the mask, the length, the result array, the direction or the state of the
 * nearest cube. The remaining tests create a single primitive and compare distances or points with
 * values worked out from its size. Objects are moved, scaled or disabled right before a query with
 * no host step in between, so the queries must see the current state.
 */
using System.Numerics;

namespace Engine.Tests.Rendering.Physics;

public class RaycastTests
{
    private readonly HeadlessHost m_Host = new();
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    // unit cubes at z 5, 10 and 15 on layers 0, 8 and 9
    private static BoxCollider[] Row()
    {
        // Array order is also the order along the ray, so boxes[0] is the nearest cube, the one
        // the flag tests switch off.
        var boxes = new BoxCollider[3];
        for (var i = 0; i < 3; i++)
        {
            var obj = Primitives.Create(PrimitiveType.Cube, $"cube{i}");
            obj.transform.position = new Vector3(0f, 0f, 5f * (i + 1));
            obj.layer = i == 0 ? 0 : 7 + i;
            boxes[i] = obj.GetComponent<BoxCollider>()!;
        }
        return boxes;
    }

    [Fact]
    public void RaycastReturnsTheNearestHit()
    {
        var boxes = Row();

        // The near face lies half a cube before the centre: 5 - 0.5 = 4.5. The normal points back
        // towards the start of the ray.
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));

        Assert.Same(boxes[0], hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Equal("cube0", hit.sceneObject.name);
    }

    [Fact]
    public void RaycastAllFindsEveryColliderForTheCallerToSort()
    {
        Row();

        // Sorted here because the order of the returned hits is not something to rely on.
        var hits = Engine.Physics.RaycastAll(Forward).OrderBy(static h => h.distance).ToArray();

        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(static h => MathF.Round(h.distance, 3)));
        Assert.Equal(new[] { "cube0", "cube1", "cube2" }, hits.Select(static h => h.sceneObject.name));
        // A length of 10 reaches the faces at 4.5 and 9.5 but not the one at 14.5.
        Assert.Equal(2, Engine.Physics.RaycastAll(Forward, 10f).Length);
    }

    [Fact]
    public void RaycastNonAllocFillsTheGivenArrayAndStopsAtItsLength()
    {
        Row();
        var hits = new RaycastHit[2];

        // Three cubes lie on the ray, but the count is capped by the array. Which two are stored
        // is not checked.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(Forward, hits));
        // The mask leaves only layer 0, so one hit is written, over the first slot of the reused
        // array.
        Assert.Equal(1, Engine.Physics.RaycastNonAlloc(Forward, hits, 10f, 1 << 0));
        Assert.Equal("cube0", hits[0].sceneObject.name);
        Assert.Equal(0, Engine.Physics.RaycastNonAlloc(Forward, Array.Empty<RaycastHit>()));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f)]
    public void ADirectionThatPointsNowhereHitsNothing(float x, float y, float z)
    {
        Row();
        var direction = new Vector3(x, y, z);
        // Capturing has to start before the casts, as the bad direction is reported through the
        // log and not by an exception.
        using var log = Log.Capture();

        Assert.False(Engine.Physics.Raycast(Vector3.Zero, direction, out var hit));
        Assert.Null(hit.collider);
        Assert.Empty(Engine.Physics.RaycastAll(Vector3.Zero, direction));
        Assert.True(log.Contains("Physics.Raycast:", LogLevel.Error));
    }

    [Theory]
    [InlineData("default mask", "cube0")]
    [InlineData("mask without layer 0", "cube1")]
    [InlineData("only layer 9", "cube2")]
    [InlineData("nearest collider disabled", "cube1")]
    [InlineData("nearest object inactive", "cube1")]
    [InlineData("nearest on Ignore Raycast", "cube1")]
    [InlineData("too short", "")]
    public void MasksAndFlagsDecideWhatIsHit(string setup, string expected)
    {
        var boxes = Row();
        var mask = Engine.Physics.DefaultRaycastLayers;
        var distance = float.PositiveInfinity;
        // "default mask" has no case and runs with the values above. The texts must match the test
        // data exactly, since a mistyped one would also run unchanged.
        switch (setup)
        {
            case "mask without layer 0":
                // ~1 clears only bit 0, so the cube on layer 0 is passed over and the one on layer
                // 8 is hit.
                mask = ~1;
                break;
            case "only layer 9":
                mask = 1 << 9;
                break;
            case "nearest collider disabled":
                boxes[0].enabled = false;
                break;
            case "nearest object inactive":
                boxes[0].sceneObject.SetActive(false);
                break;
            case "nearest on Ignore Raycast":
                // The mask is not changed here, so this case shows that the default mask leaves
                // that layer out.
                boxes[0].sceneObject.layer = LayerMask.NameToLayer("Ignore Raycast");
                break;
            case "too short":
                // Half a unit short of the first face at 4.5.
                distance = 4f;
                break;
        }

        var found = Engine.Physics.Raycast(Forward, out var hit, distance, mask);

        // An empty name stands for a miss, and the hit is read only when something was found.
        Assert.Equal(expected, found ? hit.sceneObject.name : "");
        Assert.Equal(expected.Length > 0, found);
    }

    // a ray from (x, y, -10) along +z against each shape placed at the origin
    [Theory]
    [InlineData(PrimitiveType.Cube, 0f, 0f, 0f, 9.5f)]
    [InlineData(PrimitiveType.Cube, 0.7f, 0f, 45f, 10f - 0.0071f)]
    [InlineData(PrimitiveType.Sphere, 0f, 0f, 0f, 9.5f)]
    [InlineData(PrimitiveType.Sphere, 0.3f, 0.4f, 0f, 10f)]
    [InlineData(PrimitiveType.Capsule, 0f, 0.8f, 0f, 10f - 0.4f)]
    [InlineData(PrimitiveType.Capsule, 0f, 1.2f, 0f, -1f)]
    [InlineData(PrimitiveType.Plane, 4f, 0f, -90f, 10f)]
    public void ShapesAreHitOnTheirSurface(PrimitiveType type, float x, float y, float yaw, float distance)
    {
        var obj = Primitives.Create(type);
        // A plane lies flat and would be edge-on to the ray, so its angle is applied about x to
        // stand it up.
        obj.transform.localEulerAngles = type == PrimitiveType.Plane ? new Vector3(yaw, 0f, 0f) : new Vector3(0f, yaw, 0f);

        // Worked cases: a cube turned by 45° has its edge at x = 0.7071, so at 0.7 the surface is
        // 0.0071 before the centre. On the capsule at y = 0.8, the cap centred at 0.5 gives √(0.25
        // - 0.09) = 0.4. The sphere at (0.3, 0.4) is only touched at its rim, which counts as a
        // hit.
        var found = Engine.Physics.Raycast(new Vector3(x, y, -10f), Vector3.UnitZ, out var hit);

        // A negative distance in the data marks an expected miss.
        Assert.Equal(distance >= 0f, found);
        if (found)
        {
            Assert.Equal(distance, hit.distance, 3);
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 3f, 0.2f, 0f, 0.5f, 0.2f, 0f)]
    [InlineData(PrimitiveType.Sphere, 0f, 4f, 0f, 0f, 0.5f, 0f)]
    [InlineData(PrimitiveType.Capsule, 0f, 4f, 0f, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Capsule, 2f, 0.3f, 0f, 0.5f, 0.3f, 0f)]
    [InlineData(PrimitiveType.Cube, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f)]
    public void ClosestPointsLieOnTheShape(PrimitiveType type, float px, float py, float pz, float cx, float cy, float cz)
    {
        var collider = Primitives.Create(type).GetComponent<Collider>()!;

        // A point outside is moved to the surface: (3, 0.2, 0) becomes (0.5, 0.2, 0) on the cube.
        // A point inside comes back unchanged.
        var p = collider.ClosestPoint(new Vector3(px, py, pz));

        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), p) < 1e-4f, $"got {p}");
    }

    [Fact]
    public void ScaledAndMovedCollidersKeepUpWithTheirObject()
    {
        var obj = Primitives.Create(PrimitiveType.Sphere);
        // A sphere stays round under uneven scale and takes the largest axis: the diameter becomes
        // 4 on all axes, and the ray meets it at 20 - 2 = 18.
        obj.transform.localScale = new Vector3(4f, 1f, 1f);
        obj.transform.position = new Vector3(0f, 0f, 20f);
        var sphere = obj.GetComponent<SphereCollider>()!;

        Assert.Equal(new Vector3(4f), sphere.bounds.size);
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        Assert.Equal(18f, hit.distance, 4);
    }
}
