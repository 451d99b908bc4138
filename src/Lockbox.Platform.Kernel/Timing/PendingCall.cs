using System.Numerics;
using System.Reflection;
using System.Text;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring;

/// <summary>A scheduled call that has not run yet.</summary>
public readonly record struct PendingCall(Component Target, string Operation, double TimeLeft);
