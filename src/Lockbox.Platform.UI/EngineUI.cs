using Lockbox.Platform.UI;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineUI
{
    extension(Engine engine)
    {
        public UISystem UI => engine.Get<UISystem>();
    }
}
