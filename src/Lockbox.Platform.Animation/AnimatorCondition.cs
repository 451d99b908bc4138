namespace Lockbox.Platform.Animation;

/// <summary>One test of a transition: a bool or trigger is set (If) or clear (IfNot), a number compares with a threshold.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);
