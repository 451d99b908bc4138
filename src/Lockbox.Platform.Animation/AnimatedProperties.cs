using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Binds curve targets to live objects. Built in: the transform's localPosition / localEulerAngles / localScale
/// (.x .y .z) and the object's "active" flag. On components: <see cref="IAnimatable"/> properties, else public fields
/// or properties of kind float, int, bool, Color (.r .g .b .a), Vector2 (.x .y) or Vector3 (.x .y .z), e.g. a widget's
/// "color.a" or a camera's "fieldOfView". Accessors are compiled once per kind and member: setting never boxes.
/// </summary>
public static class AnimatedProperties
{
    private static readonly ConcurrentDictionary<(Type, string), Accessor?> Accessors = new();

    /// <summary>Euler channels of one transform are gathered and written as one rotation.</summary>
    public sealed class EulerGroup(Transform transform)
    {
        private Vector3 _euler;
        private int _mask;
        private Quaternion? _written;

        internal void SetAxis(int axis, float v)
        {
            if (axis == 0) _euler.X = v; else if (axis == 1) _euler.Y = v; else _euler.Z = v;
            _mask |= 1 << axis;
        }

        public void Commit()
        {
            if (_mask == 0) return;
            // Read back, a pitch past 90 comes as (180 - x, y + 180, z + 180): the same turn in other numbers, which
            // would flip the axes the clip does not key. While nothing else has turned the object they keep the
            // numbers last written here.
            if (_mask != 7 && !(_written is { } last && transform.LocalRotation == last))
            {
                // Axes the clip does not key keep what the object has now, in whichever of its two spellings is
                // nearer the keyed axes (a lid put back open at 105 reads as (75, 180, 180)).
                var now = transform.LocalEulerAngles;
                var other = new Vector3(180 - now.X, now.Y + 180, now.Z + 180);
                if (Gap(other) < Gap(now)) now = other;
                if ((_mask & 1) == 0) _euler.X = now.X;
                if ((_mask & 2) == 0) _euler.Y = now.Y;
                if ((_mask & 4) == 0) _euler.Z = now.Z;
            }
            transform.LocalRotation = Angles.FromEuler(_euler);
            _written = transform.LocalRotation;
            _mask = 0;
        }

        private float Gap(Vector3 e)
        {
            float gap = 0;
            if ((_mask & 1) != 0) gap += MathF.Abs(Angles.Wrap180(e.X - _euler.X));
            if ((_mask & 2) != 0) gap += MathF.Abs(Angles.Wrap180(e.Y - _euler.Y));
            if ((_mask & 4) != 0) gap += MathF.Abs(Angles.Wrap180(e.Z - _euler.Z));
            return gap;
        }
    }

    /// <summary>
    /// The binding for <paramref name="property"/> of <paramref name="component"/> ("" = transform or active flag) on
    /// <paramref name="target"/>, or null with the reason in <paramref name="problem"/>.
    /// </summary>
    public static AnimatedProperty? Bind(SceneObject target, string component, string property,
                                         Func<Transform, EulerGroup> eulerGroupOf, out string? problem)
    {
        problem = null;
        if (component is "" or "Transform" or "SceneObject")
        {
            var t = target.Transform;
            switch (property)
            {
                case "active": return new ActiveProperty(target);
                case "localPosition.x": return new PositionProperty(t, 0);
                case "localPosition.y": return new PositionProperty(t, 1);
                case "localPosition.z": return new PositionProperty(t, 2);
                case "localScale.x": return new ScaleProperty(t, 0);
                case "localScale.y": return new ScaleProperty(t, 1);
                case "localScale.z": return new ScaleProperty(t, 2);
                case "localEulerAngles.x": return new EulerProperty(eulerGroupOf(t), 0);
                case "localEulerAngles.y": return new EulerProperty(eulerGroupOf(t), 1);
                case "localEulerAngles.z": return new EulerProperty(eulerGroupOf(t), 2);
            }
            problem = $"unknown property \"{property}\" (transform: localPosition, localEulerAngles, localScale .x/.y/.z; or active)";
            return null;
        }

        var c = FindComponent(target, component);
        if (c is null)
        {
            problem = $"no {component} on \"{target.Path}\"";
            return null;
        }
        if (c is IAnimatable animatable)
        {
            int ch = animatable.FindAnimatedProperty(property);
            if (ch >= 0) return new AnimatableProperty(animatable, ch);
        }
        var accessor = Accessors.GetOrAdd((c.GetType(), property), static k => Accessor.Create(k.Item1, k.Item2));
        if (accessor is null)
        {
            problem = $"{component} has no animatable property \"{property}\"";
            return null;
        }
        return accessor.Bind(c);
    }

    /// <summary>The first component on <paramref name="o"/> whose kind, or a base kind, has the short name given.</summary>
    public static Component? FindComponent(SceneObject o, string kind)
    {
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == kind) return c;
        }
        return null;
    }

    private sealed class ActiveProperty(SceneObject o) : AnimatedProperty
    {
        public override void Set(float value) => o.SetActive(value >= 0.5f);
    }

    private sealed class PositionProperty(Transform t, int axis) : AnimatedProperty
    {
        public override void Set(float value) => t.LocalPosition = With(t.LocalPosition, axis, value);
    }

    private sealed class ScaleProperty(Transform t, int axis) : AnimatedProperty
    {
        public override void Set(float value) => t.LocalScale = With(t.LocalScale, axis, value);
    }

    private sealed class EulerProperty(EulerGroup group, int axis) : AnimatedProperty
    {
        public override void Set(float value) => group.SetAxis(axis, value);
    }

    private sealed class AnimatableProperty(IAnimatable target, int channel) : AnimatedProperty
    {
        public override void Set(float value) => target.SetAnimatedValue(channel, value);
    }

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>Compiled get/set of one public member, and which channel of it a property names.</summary>
    private abstract class Accessor
    {
        public abstract AnimatedProperty Bind(Component c);

        public static Accessor? Create(Type type, string property)
        {
            var dot = property.IndexOf('.');
            var memberName = dot < 0 ? property : property[..dot];
            var channel = dot < 0 ? "" : property[(dot + 1)..];
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            Type memberType;
            MemberInfo member;
            if (type.GetField(memberName, flags) is { IsInitOnly: false, IsLiteral: false } f) { member = f; memberType = f.FieldType; }
            else if (type.GetProperty(memberName, flags) is { CanRead: true, CanWrite: true } p
                     && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0) { member = p; memberType = p.PropertyType; }
            else return null;

            if (memberType == typeof(float) && channel == "") return new Typed<float>(type, member, static (_, _, v) => v);
            if (memberType == typeof(int) && channel == "") return new Typed<int>(type, member, static (_, _, v) => (int)MathF.Round(v));
            if (memberType == typeof(bool) && channel == "") return new Typed<bool>(type, member, static (_, _, v) => v >= 0.5f);
            if (memberType == typeof(Color))
            {
                int ch = channel switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
                if (ch < 0) return null;
                return new Typed<Color>(type, member, ch, static (c, ch, v) => ch switch
                {
                    0 => c with { R = v },
                    1 => c with { G = v },
                    2 => c with { B = v },
                    _ => c with { A = v },
                });
            }
            if (memberType == typeof(Vector2))
            {
                int ch = channel switch { "x" => 0, "y" => 1, _ => -1 };
                if (ch < 0) return null;
                return new Typed<Vector2>(type, member, ch, static (c, ch, v) => { if (ch == 0) c.X = v; else c.Y = v; return c; });
            }
            if (memberType == typeof(Vector3))
            {
                int ch = channel switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
                if (ch < 0) return null;
                return new Typed<Vector3>(type, member, ch, static (c, ch, v) => With(c, ch, v));
            }
            return null;
        }
    }

    /// <summary>A member of kind <typeparamref name="T"/>; a channel of a struct is read, changed and written back.</summary>
    private sealed class Typed<T> : Accessor
    {
        private readonly Func<Component, T> _get;
        private readonly Action<Component, T> _set;
        private readonly int _channel;
        private readonly Func<T, int, float, T> _apply;

        public Typed(Type type, MemberInfo member, Func<T, int, float, T> apply) : this(type, member, 0, apply) { }

        public Typed(Type type, MemberInfo member, int channel, Func<T, int, float, T> apply)
        {
            var c = Expression.Parameter(typeof(Component), "c");
            var v = Expression.Parameter(typeof(T), "v");
            var access = Expression.MakeMemberAccess(Expression.Convert(c, type), member);
            _get = Expression.Lambda<Func<Component, T>>(access, c).Compile();
            _set = Expression.Lambda<Action<Component, T>>(Expression.Assign(access, v), c, v).Compile();
            _channel = channel;
            _apply = apply;
        }

        public override AnimatedProperty Bind(Component c) => new Bound(this, c);

        private sealed class Bound(Typed<T> a, Component c) : AnimatedProperty
        {
            public override void Set(float value) => a._set(c, a._apply(a._get(c), a._channel, value));
        }
    }
}
