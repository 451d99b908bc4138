namespace Lockbox.Platform.Content;

/// <summary>One kind of content file to check (scenes, input bindings, animators...).</summary>
public interface IContentCheck
{
    /// <summary>Adds a line for each problem (file:line: what) found under <paramref name="contentDir"/>.</summary>
    void Check(string contentDir, List<string> problems);
}
