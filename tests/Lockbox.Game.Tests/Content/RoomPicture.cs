using System.Globalization;
using System.Numerics;
using System.Text;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// What a level shows and offers, object by object: each object the scene file made (numbered as it was built, so it
/// keeps its number wherever the player takes it), whether it is shown, where it is in its parent, its renderers'
/// colours, its lights, which of its parts take clicks and bumps, its animators' states, and what the bag and the hand
/// hold. Two pictures of the same level compare line by line; the interface, the player's own body and the cameras
/// are left out (screens start closed, the player comes in by the door), what the player holds is not.
/// </summary>
public sealed class RoomPicture
{
    private readonly List<SceneObject> _objects = new();
    private readonly HeadlessHost _host;

    /// <summary>Numbers each scene the host loads from now on, as it is built and before anything moves.</summary>
    public RoomPicture(HeadlessHost host)
    {
        _host = host;
        host.Engine.Scenes.SceneLoaded += _ => Number();
        if (host.Engine.Roots.Count > 0) Number();
    }

    private readonly HashSet<SceneObject> _left = new();

    private void Number()
    {
        _objects.Clear();
        _left.Clear();
        foreach (var root in _host.Engine.Roots) Walk(root, left: false);
    }

    // Screens and what is on them are left out, and the player's body and the cameras themselves (the player comes
    // in by the door); what the player holds is in.
    private void Walk(SceneObject o, bool left)
    {
        left |= o.GetComponent<UIRect>() is not null || o.GetComponent<Canvas>() is not null;
        _objects.Add(o);
        if (left || o.Tag == "Player" || o.GetComponent<Camera>() is not null) _left.Add(o);
        foreach (var child in o.Children) Walk(child, left);
    }

    private sealed record Line(string Text, Vector3 Position, Quaternion Rotation);

    /// <summary>The picture now.</summary>
    public IReadOnlyList<object> Take()
    {
        var index = new Dictionary<SceneObject, int>();
        for (int i = 0; i < _objects.Count; i++) index[_objects[i]] = i;
        var lines = new List<object>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (_left.Contains(o)) continue;
            if (o.IsDestroyed) { lines.Add(new Line($"{i} {o.Name}: gone", default, Quaternion.Identity)); continue; }
            var s = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{i} {o.Name}: {(o.ActiveInHierarchy ? "shown" : "hidden")}");
            s.Append(CultureInfo.InvariantCulture, $" in {(o.Parent is { } p ? index.GetValueOrDefault(p, -2) : -1)} layer {o.Layer}");
            foreach (var c in o.Components)
            {
                s.Append(CultureInfo.InvariantCulture, $" | {c.GetType().Name}{(c.Enabled ? "" : " off")}");
                switch (c)
                {
                    case TextMesh t: s.Append(CultureInfo.InvariantCulture, $" \"{t.text}\" {t.color}"); break;
                    case Renderer r:
                        for (int m = 0; m < r.MaterialCount; m++)
                            if (r.PeekMaterial(m) is { } mat) s.Append(CultureInfo.InvariantCulture, $" {mat.color} {mat.shader.Name} {mat.texture}");
                        break;
                    case Light l:
                        s.Append(CultureInfo.InvariantCulture, $" {l.color}");
                        if (!Moving(o)) s.Append(CultureInfo.InvariantCulture, $" {l.intensity:0.00} {l.range:0.0}");
                        break;
                    case Collider k: s.Append(k.isTrigger ? " trigger" : ""); break;
                    case Rigidbody b: s.Append(b.isKinematic ? " kinematic" : ""); break;
                    case Animator a:
                        for (int l = 0; l < a.layerCount; l++)
                        {
                            var info = a.GetCurrentAnimatorStateInfo(l);
                            s.Append(CultureInfo.InvariantCulture, $" {info.Name}{(!info.Loop && info.NormalizedTime >= 1f ? " done" : "")}");
                        }
                        break;
                }
            }
            if (Moving(o)) lines.Add(new Line(s.ToString(), default, Quaternion.Identity));
            else lines.Add(new Line(s.ToString(), o.Transform.LocalPosition, o.Transform.LocalRotation));
        }
        lines.Add($"bag: {Names(_host.Engine.FindWithTag("Bags"))}");
        lines.Add($"hand: {Names(_host.Engine.MainCamera?.SceneObject.FindChild("Bags"))}");
        return lines;
    }

    /// <summary>
    /// Things that move by themselves all the time (a fan, a cat that follows, a head that watches, a pulsing
    /// lantern, a breathing caretaker): where they are at a given moment is no part of what the player did.
    /// </summary>
    private static bool Moving(SceneObject o)
    {
        for (var a = o; a is not null; a = a.Parent)
            foreach (var c in a.Components)
                if (c is Lockbox.Game.Player.AutoRotationController or Lockbox.Game.Player.LookAtController or Lockbox.Platform.Navigation.NavMeshAgent
                        or Lockbox.Game.Player.AutoStepController or Lockbox.Game.Player.AutoScaleController or Lockbox.Game.Mechanics.LightShakeAni
                    || c is Animator an && Enumerable.Range(0, an.layerCount).Any(l => an.GetCurrentAnimatorStateInfo(l).Loop))
                    return true;
        return false;
    }

    private static string Names(SceneObject? o) => o is null ? "" : string.Join(", ", o.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));

    /// <summary>The differences between two pictures, one per line ("" when none); positions within 2 cm, turns within 2°.</summary>
    public static string Diff(IReadOnlyList<object> before, IReadOnlyList<object> after)
    {
        var s = new StringBuilder();
        for (int i = 0; i < Math.Max(before.Count, after.Count); i++)
        {
            object? a = i < before.Count ? before[i] : null, b = i < after.Count ? after[i] : null;
            if (Same(a, b)) continue;
            s.AppendLine(CultureInfo.InvariantCulture, $"  before: {Show(a)}");
            s.AppendLine(CultureInfo.InvariantCulture, $"  after:  {Show(b)}");
        }
        return s.ToString();
    }

    private static bool Same(object? a, object? b) => (a, b) switch
    {
        (Line x, Line y) => x.Text == y.Text && Vector3.Distance(x.Position, y.Position) < 0.02f
                            && MathF.Abs(Quaternion.Dot(x.Rotation, y.Rotation)) > MathF.Cos(MathF.PI / 180f),
        _ => Equals(a, b),
    };

    private static string Show(object? o) => o switch
    {
        Line l => $"{l.Text} at {l.Position:0.00} turned {Angles.ToEuler(l.Rotation):0}",
        null => "(nothing)",
        _ => o.ToString()!,
    };
}
