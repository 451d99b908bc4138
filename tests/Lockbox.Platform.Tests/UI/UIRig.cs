using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

/// <summary>A headless engine with one canvas (reference 1280x720) and helpers to place interface objects on it.</summary>
public sealed class UIRig
{
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject Root { get; }
    public Canvas Canvas { get; }

    /// <param name="build">Adds to the scene, which wakes with the canvas.</param>
    public UIRig(int width = 1280, int height = 720, Action<UIRig>? build = null)
        : this(width, height, r => { build?.Invoke(r); return null; }, out _) { }

    private UIRig(int width, int height, Func<UIRig, object?> build, out object? made)
    {
        Host = new HeadlessHost(options: new EngineOptions { ScreenWidth = width, ScreenHeight = height, FallbackBindings = ShippedBindings.Default });
        // What the caller builds wakes with the canvas.
        using (Host.Building())
        {
            (Root, Canvas) = Host.Build(e =>
            {
                var root = e.CreateObject("Canvas");
                return (root, root.AddComponent<Canvas>());
            });
            made = build(this);
        }
    }

    /// <summary>A rig whose <paramref name="build"/> returns what it made on the canvas.</summary>
    public static (UIRig Rig, T Made) With<T>(Func<UIRig, T> build, int width = 1280, int height = 720)
    {
        var rig = new UIRig(width, height, r => build(r), out var made);
        return (rig, (T)made!);
    }

    /// <summary>An object with a UIRect anchored at one point of its parent (a fixed-size box).</summary>
    public SceneObject Box(string name, SceneObject? parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = Engine.CreateObject(name, parent ?? Root);
        var r = o.AddComponent<UIRect>();
        r.anchorMin = r.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        r.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return o;
    }

    /// <summary>A box that catches the pointer (it carries an image).</summary>
    public SceneObject Panel(string name, SceneObject? parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = Box(name, parent, position, size, anchor, pivot);
        o.AddComponent<Image>();
        return o;
    }

    public T Add<T>(SceneObject o) where T : Component, new() => o.AddComponent<T>();

    public UIRig Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public UIRig MouseAt(Vector2 p)
    {
        Engine.Input.Script.SetMouse(p);
        return this;
    }

    public UIRig MouseDown() { Engine.Input.Script.PressMouse(0); return this; }
    public UIRig MouseUp() { Engine.Input.Script.ReleaseMouse(0); return this; }
}
