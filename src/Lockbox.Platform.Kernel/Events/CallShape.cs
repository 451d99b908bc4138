namespace Lockbox.Platform.Events;

/// <summary>
/// How a bound entry's delegate is called: with nothing, with its fixed number or flag, with its fixed reference
/// (an Action of the operation's own parameter type, called through Action&lt;object&gt;, as the load checked the
/// argument's type), or with the value its list fires with.
/// </summary>
internal enum CallShape : byte { None, Plain, Int, Float, Bool, Reference, Value }
