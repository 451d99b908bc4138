namespace Lockbox.Platform.Scene;

/// <summary>Called once per frame, after Start, for enabled components on active objects.</summary>
public interface IUpdate { void Update(); }

/// <summary>Called once per fixed step (0.02 s of scaled time), before the physics step.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Called once per frame after animation.</summary>
public interface ILateUpdate { void LateUpdate(); }
