using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>The look a button, slider or toggle shows now.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
