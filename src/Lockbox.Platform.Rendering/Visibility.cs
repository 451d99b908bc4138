using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Once a frame, after drawing: each enabled renderer's world bounds against each enabled camera's view (field of
/// view, aspect, near and far planes, culling mask); changes of <see cref="Renderer.IsVisible"/> are sent as messages.
/// </summary>
internal sealed class Visibility(Engine engine)
{
    private readonly List<Renderer> _visible = new();
    private readonly List<Renderer> _nextVisible = new();
    private readonly HashSet<Renderer> _nextSet = new();
    private readonly List<Frustum> _frusta = new();
    private readonly List<int> _masks = new();

    public void Update()
    {
        _frusta.Clear();
        _masks.Clear();
        var cams = engine.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            if (!cams[i].IsActiveAndEnabled) continue;
            _frusta.Add(Frustum.Of(cams[i]));
            _masks.Add(cams[i].cullingMask);
        }

        // The live renderers are registered as they are enabled; walking the whole scene each frame is not needed.
        var renderers = engine.Rendering.Renderers;
        _nextVisible.Clear();
        _nextSet.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.IsDestroyed) continue;
            if (!Seen(r)) continue;
            _nextVisible.Add(r);
            _nextSet.Add(r);
            if (!r.IsVisible)
            {
                r.IsVisible = true;
                Send(r, visible: true);
            }
        }
        // Whatever was visible and is not now (out of view, disabled, deactivated, destroyed) becomes invisible.
        for (int i = 0; i < _visible.Count; i++)
        {
            var r = _visible[i];
            if (!r.IsVisible || (_nextSet.Contains(r) && !r.IsDestroyed)) continue;
            r.IsVisible = false;
            Send(r, visible: false);
        }
        _visible.Clear();
        _visible.AddRange(_nextVisible);
    }

    private bool Seen(Renderer r)
    {
        int layerBit = 1 << r.SceneObject.Layer;
        Bounds? bounds = null;
        for (int c = 0; c < _frusta.Count; c++)
        {
            if ((_masks[c] & layerBit) == 0) continue;
            bounds ??= r.WorldBounds;
            if (_frusta[c].Intersects(bounds.Value)) return true;
        }
        return false;
    }

    private static void Send(Renderer r, bool visible)
    {
        if (visible) Messages.Send<IBecameVisible, bool>(r.SceneObject, true, static (h, _) => h.OnBecameVisible());
        else Messages.Send<IBecameInvisible, bool>(r.SceneObject, false, static (h, _) => h.OnBecameInvisible());
    }

    public void Clear()
    {
        _visible.Clear();
        _nextVisible.Clear();
        _nextSet.Clear();
    }

    /// <summary>Six inward planes (normal, offset): a point p is inside a plane when Dot(n, p) + d >= 0.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _near, _far, _left, _right, _top, _bottom;

        private Frustum(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 top, Vector4 bottom)
        {
            _near = near; _far = far; _left = left; _right = right; _top = top; _bottom = bottom;
        }

        public static Frustum Of(Camera cam)
        {
            var t = cam.Transform;
            var p = t.Position;
            var rot = t.Rotation;
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Angles.Deg2Rad);
            float tanH = tanV * cam.Aspect;
            return new Frustum(
                Plane(f, p + f * cam.nearClipPlane),
                Plane(-f, p + f * cam.farClipPlane),
                Plane(f * tanH + r, p),
                Plane(f * tanH - r, p),
                Plane(f * tanV - u, p),
                Plane(f * tanV + u, p));
        }

        private static Vector4 Plane(Vector3 n, Vector3 through) => new(n, -Vector3.Dot(n, through));

        public bool Intersects(Bounds b) =>
            Inside(_near, b) && Inside(_far, b) && Inside(_left, b) && Inside(_right, b) && Inside(_top, b) && Inside(_bottom, b);

        private static bool Inside(Vector4 plane, Bounds b)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            float reach = Vector3.Dot(b.Extents, Vector3.Abs(n));
            return Vector3.Dot(n, b.Center) + plane.W + reach >= 0;
        }
    }
}
