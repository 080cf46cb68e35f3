using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen points are pixels from the lower-left corner;
/// a screen point's z is the distance in front of the camera. Cameras draw in order of <see cref="depth"/>.
/// </summary>
public class Camera : SceneComponent
{
    private static readonly ComponentRegistry<Camera> s_Cameras = new();

    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float m_FieldOfView = 60f;
    [SerializeField] private float m_NearClipPlane = 0.3f;
    [SerializeField] private float m_FarClipPlane = 1000f;
    [SerializeField] private float m_Depth;
    [SerializeField] private CameraClearFlags m_ClearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color m_BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    [SerializeField] private int m_CullingMask = -1;

    /// <summary>Vertical field of view in degrees, kept within 0.00001..179.</summary>
    public float fieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = Math.Clamp(value, 0.00001f, 179f);
    }

    public float nearClipPlane
    {
        get => m_NearClipPlane;
        set => m_NearClipPlane = MathF.Max(value, 0.0001f);
    }

    public float farClipPlane
    {
        get => m_FarClipPlane;
        set => m_FarClipPlane = value;
    }

    public float depth
    {
        get => m_Depth;
        set => m_Depth = value;
    }

    public CameraClearFlags clearFlags
    {
        get => m_ClearFlags;
        set => m_ClearFlags = value;
    }

    public Color backgroundColor
    {
        get => m_BackgroundColor;
        set => m_BackgroundColor = value;
    }

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int cullingMask
    {
        get => m_CullingMask;
        set => m_CullingMask = value;
    }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main => Array.Find(s_Cameras.Snapshot(), static c => c.CompareTag(MainCameraTag));

    /// <summary>The enabled cameras, lowest depth first (then in the order they were enabled).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var cameras = (Camera[])s_Cameras.Snapshot().Clone();
            var order = cameras.Select((c, i) => (c, i)).OrderBy(p => p.c.m_Depth).ThenBy(p => p.i).Select(p => p.c).ToArray();
            return order;
        }
    }

    public static int allCamerasCount => s_Cameras.Snapshot().Length;

    /// <summary>The enabled cameras in enabling order, without a copy (callers must not change the array).</summary>
    internal static Camera[] enabledCameras => s_Cameras.Snapshot();

    /// <summary>The enabled cameras, lowest depth first (then in the order they were enabled), into <paramref name="into"/>, without a copy per call.</summary>
    internal static void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        foreach (var c in s_Cameras.Snapshot())
        {
            // insertion keeps cameras of one depth in enabling order
            var at = into.Count;
            while (at > 0 && into[at - 1].m_Depth > c.m_Depth)
            {
                at--;
            }
            into.Insert(at, c);
        }
    }

    /// <summary>World to camera space (row vectors): the camera looks down −z there, as the drawing API expects.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var placement = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(placement, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>Camera space to clip space (row vectors), depth mapped to −1..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(m_FieldOfView * EngineMath.Deg2Rad / 2f);
            var n = m_NearClipPlane;
            var far = m_FarClipPlane;
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + n) / (n - far), -1f,
                0f, 0f, 2f * far * n / (n - far), 0f);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Viewport coordinates: 0..1 across the view, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -view.Z);
    }

    /// <summary>The world point at the screen point, <paramref name="screen"/>.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => CameraToWorld(ScreenDirection(screen.X, screen.Y) * screen.Z);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var dir = ScreenDirection(screen.X, screen.Y);
        var origin = CameraToWorld(dir * m_NearClipPlane);
        return new Ray(origin, origin - transform.position);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, 0f));

    /// <summary>True when some part of the box lies inside the view volume.</summary>
    public bool IsVisible(Bounds bounds)
    {
        var m = worldToCameraMatrix * projectionMatrix;
        Span<int> outside = stackalloc int[6];
        var mn = bounds.min;
        var mx = bounds.max;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            if (c.X < -c.W) outside[0]++;
            if (c.X > c.W) outside[1]++;
            if (c.Y < -c.W) outside[2]++;
            if (c.Y > c.W) outside[3]++;
            if (c.Z < -c.W) outside[4]++;
            if (c.Z > c.W) outside[5]++;
        }
        foreach (var o in outside)
        {
            if (o == 8)
            {
                return false;
            }
        }
        return true;
    }

    // camera space direction with z = 1 in front (the engine's forward), through a screen point
    private Vector3 ScreenDirection(float x, float y)
    {
        var tan = MathF.Tan(m_FieldOfView * EngineMath.Deg2Rad / 2f);
        var nx = pixelWidth > 0 ? x / pixelWidth * 2f - 1f : 0f;
        var ny = pixelHeight > 0 ? y / pixelHeight * 2f - 1f : 0f;
        return new Vector3(nx * tan * aspect, ny * tan, 1f);
    }

    private Vector3 CameraToWorld(Vector3 local) => Vector3.Transform(local, transform.rotation) + transform.position;

    protected override void OnEnable() => s_Cameras.Add(this);

    protected override void OnDisable() => s_Cameras.Remove(this);
}
