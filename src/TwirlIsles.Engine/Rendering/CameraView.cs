using System.Numerics;

namespace TwirlIsles.Engine;

/// <summary>
/// A camera on its node: looks along the node's +z with +x to the right and +y up on screen.
/// Screen points are pixels with the origin at the top-left and y growing downwards.
/// </summary>
public sealed class CameraView : Component
{
    public bool orthographic;

    /// <summary>Half the visible height in scene units (orthographic cameras).</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.3f;
    public float farClip = 200f;

    /// <summary>Layers this camera draws.</summary>
    public LayerSet cullingMask = LayerSet.All;

    /// <summary>Cameras draw in increasing depth order; later ones draw over earlier ones.</summary>
    public int depth;

    /// <summary>Whether this camera clears the screen to <see cref="backgroundColor"/> before drawing.</summary>
    public bool clear;
    public Rgba backgroundColor = new(0.5f, 0.75f, 1f, 1f);

    /// <summary>
    /// Moves the picture on the screen without turning the camera: (1, 0) puts the camera's axis on the
    /// right edge, (0, 1) on the top edge. A wide window uses it to show more of what lies ahead.
    /// </summary>
    public Vec2 lensShift;

    private ScreenInfo Screen => scene.Screen;

    /// <summary>The screen point the camera's axis passes through.</summary>
    private float AxisX => Screen.width * 0.5f * (1 + lensShift.x);
    private float AxisY => Screen.height * 0.5f * (1 - lensShift.y);

    /// <summary>World-to-camera matrix (row vectors), ignoring the node's scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = node.position;
            var q = SceneNode.EulerToQuaternion(node.eulerAngles);
            var camToWorld = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p.x, p.y, p.z);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>Pixels per unit of camera-space y at depth 1 (perspective) or per unit (orthographic).</summary>
    public float FocalPixels =>
        orthographic
            ? Screen.height * 0.5f / Math.Max(orthographicSize, 1e-4f)
            : Screen.height * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vec3 WorldToCamera(Vec3 world)
    {
        var v = Vector3.Transform(new Vector3(world.x, world.y, world.z), ViewMatrix);
        return new Vec3(v.X, v.Y, v.Z);
    }

    /// <summary>Screen point of a world point: x, y in pixels, z the depth in front of the camera.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var c = WorldToCamera(world);
        float f = FocalPixels;
        if (orthographic)
            return new Vec3(AxisX + c.x * f, AxisY - c.y * f, c.z);
        float z = Math.Abs(c.z) < 1e-5f ? 1e-5f : c.z;
        return new Vec3(AxisX + c.x / z * f, AxisY - c.y / z * f, c.z);
    }

    /// <summary>The world point under a screen point at depth <c>screen.z</c> in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        float f = FocalPixels;
        float cx = (screen.x - AxisX) / f;
        float cy = (AxisY - screen.y) / f;
        Vec3 camPoint = orthographic ? new Vec3(cx, cy, screen.z) : new Vec3(cx * screen.z, cy * screen.z, screen.z);
        return CameraToWorld(camPoint);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vec2 screen)
    {
        float f = FocalPixels;
        float cx = (screen.x - AxisX) / f;
        float cy = (AxisY - screen.y) / f;
        if (orthographic)
        {
            var o = CameraToWorld(new Vec3(cx, cy, nearClip));
            return new Ray(o, CameraToWorld(new Vec3(cx, cy, nearClip + 1)) - o);
        }
        var origin = node.position;
        var dir = (CameraToWorld(new Vec3(cx, cy, 1)) - origin).Normalized;
        return new Ray(origin + dir * nearClip, dir);
    }

    private Vec3 CameraToWorld(Vec3 c)
    {
        Matrix4x4.Invert(ViewMatrix, out var camToWorld);
        var v = Vector3.Transform(new Vector3(c.x, c.y, c.z), camToWorld);
        return new Vec3(v.X, v.Y, v.Z);
    }
}
