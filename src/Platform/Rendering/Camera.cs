using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// A perspective view from its transform: looks along <see cref="Transform.Forward"/> (+Z),
/// covering the whole screen. Screen points are pixels with the origin bottom-left and z the depth
/// along the view direction in world units; viewport points are the same in 0..1.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;

    /// <summary>The main camera of the world running on this thread (see <see cref="RenderScene.MainCamera"/>).</summary>
    public static Camera? Main => World.Current.GetOrAddSystem<RenderScene>().MainCamera;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _nearClipPlane = value;
        }
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _farClipPlane = value;
        }
    }

    public Color BackgroundColor { get; set; } = Color.FromHex(0x314D79);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public int PixelWidth => World.Screen.Width;

    public int PixelHeight => World.Screen.Height;

    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>World to camera space (left-handed, +Z ahead), ignoring the transform's scale. Row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        // A point at or behind the eye has no projection; keep the sign so callers can test z.
        var depth = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(
            0.5f + 0.5f * p.X / (depth * tanHalf * Aspect),
            0.5f + 0.5f * p.Y / (depth * tanHalf),
            p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var z = viewportPoint.Z;
        var local = new Vector3((viewportPoint.X - 0.5f) * 2f * z * tanHalf * Aspect, (viewportPoint.Y - 0.5f) * 2f * z * tanHalf, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Pixels from the bottom-left, z = depth along the view direction (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) => new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) => new(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight, screenPoint.Z);

    /// <summary>The ray from the eye through screen pixel (x, y): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var near = ScreenToWorldPoint(new Vector3(screenPoint, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screenPoint, NearClipPlane + 1f));
        return (near, Vector3.Normalize(far - near));
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderScene>().Remove(this);
}
