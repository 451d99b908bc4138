using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>A panel of the editor's own canvas: the wheel turned over it (or over any of its items) scrolls it.</summary>
internal sealed class PanelWheel : Component, IScrollHandler
{
    public Action<float>? Turned;

    public void OnScroll(PointerEvent e) => Turned?.Invoke(e.Scroll);
}
