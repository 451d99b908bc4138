using Lockbox.Platform.Input;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineInput
{
    extension(Engine engine)
    {
        public InputState Input => engine.Get<InputState>();

        /// <summary>The device polled at the start of each frame; null in headless runs (scripted input only).</summary>
        public IInputDevice? Device
        {
            get => engine.Find<IInputDevice>();
            set => engine.Set(value);
        }
    }
}
