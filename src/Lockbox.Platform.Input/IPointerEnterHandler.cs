/*
 * Lets an object be told, with the pointer event, that the pointer entered.
 */
using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Input;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
