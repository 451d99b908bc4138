namespace Lockbox.Platform.Content;

/// <summary>One kind of content file to check (scenes, input bindings, animators...).</summary>
public interface IContentCheck
{
    /// <summary>Adds a line for each problem (file:line: what) found under <paramref name="content"/>.</summary>
    void Check(ContentRoot content, List<string> problems);
}
