namespace Lockbox.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation { Linear, Step, Smooth }
