namespace Lockbox.Platform.Scene;

/// <summary>Called once per fixed step (0.02 s of scaled time), before the physics step.</summary>
public interface IFixedUpdate { void FixedUpdate(); }
