namespace Lockbox.Platform.Animation;

/// <summary>A named parameter of a state machine with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);
