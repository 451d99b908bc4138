namespace Lockbox.Platform.Navigation;

/// <summary>The walker a navigation grid is baked for, and the grid's cell size.</summary>
public readonly record struct NavBakeSettings(float AgentRadius, float AgentHeight, float StepHeight, float SlopeLimit, float CellSize)
{
    /// <summary>A person-sized walker on 0.2 m cells.</summary>
    public static NavBakeSettings Default => new(0.4f, 1.8f, 0.3f, 45f, 0.2f);
}
