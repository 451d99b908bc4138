namespace Lockbox.Platform.Scene;

/// <summary>Called once per frame after animation.</summary>
public interface ILateUpdate { void LateUpdate(); }
