using System.Numerics;

namespace Engine.Rendering;

public enum CameraClear
{
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    Color,
    /// <summary>Clear depth only: what is already in the target stays (accumulation, overlays).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// Looks along its transform's forward (-Z). Enabled cameras render every frame in <see cref="Depth"/>
/// order (lower first) into their <see cref="TargetTexture"/> or, without one, into the game view;
/// <see cref="Render"/> renders once on demand, even while disabled. Screen positions are game-view
/// pixels (or target pixels) with the origin at the bottom-left, like touches.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half of the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    public CameraClear ClearMode { get; set; } = CameraClear.Color;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.16f, 0.2f, 1f);
    /// <summary>Bit i set = objects on layer i are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    public float Depth { get; set; }
    /// <summary>Whether the scene's shadows are drawn by this camera.</summary>
    public bool DrawShadows { get; set; } = true;

    internal RenderWorld? World;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public static Camera? Main => Runtime.HasCurrent ? Runtime.Current.GetService<RenderWorld>()?.MainCamera : null;

    /// <summary>Size in pixels of what this camera draws into.</summary>
    public Vector2 PixelSize => TargetTexture != null
        ? new Vector2(TargetTexture.Width, TargetTexture.Height)
        : new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    public float Aspect { get { var s = PixelSize; return s.X / s.Y; } }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            // Scale does not belong in a view matrix.
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>GL-style projection (clip z from -w to w), row-vector form.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    internal Matrix4x4 Projection(float aspect)
    {
        float n = MathF.Max(1e-4f, NearClip), f = MathF.Max(n + 1e-3f, FarClip);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>World point to screen pixels (bottom-left origin); z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = ViewMatrix;
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var size = PixelSize;
        return new Vector3((clip.X / w + 1f) * 0.5f * size.X, (clip.Y / w + 1f) * 0.5f * size.Y, -v.Z);
    }

    /// <summary>Screen pixels (bottom-left origin) plus z = distance in front of the camera, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        float nx = screen.X / size.X * 2f - 1f, ny = screen.Y / size.Y * 2f - 1f;
        Vector3 local;
        if (Orthographic) local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, -screen.Z);
        else
        {
            float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            local = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, -screen.Z);
        }
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var o = ScreenToWorldPoint(new Vector3(screen, NearClip));
            return new Ray(o, Transform.Forward);
        }
        var p = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(p - origin));
    }

    /// <summary>Renders once now (also while disabled): into the target texture, or into the game view when
    /// called during drawing. Does nothing without a window.</summary>
    public void Render() => RenderWorld.Of(Runtime.Current).RenderCamera(this);

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).AddCamera(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime.Current).RemoveCamera(this);
    protected override void OnCloned(Component original) => World = null;
}
