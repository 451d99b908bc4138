namespace Lockbox.Platform.Scene;

/// <summary>Called once per frame, after Start, for enabled components on active objects.</summary>
public interface IUpdate { void Update(); }
