/*
 * Lets an object be told, with the pointer event, that a drag ended.
 */
using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Input;

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
