using System.Text;

namespace Lockbox.Platform.Content;

/// <summary>A catalog whose scenes were written against project settings (layer names, tags).</summary>
public interface IProjectCatalog : ISceneCatalog
{
    ProjectSettings Project { get; }
}
