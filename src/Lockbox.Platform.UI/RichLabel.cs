using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.UI;

/// <summary>A label whose markup is always read (the kind that rich-text editing components address).</summary>
public class RichLabel : Label
{
    public override bool RichTextEnabled => true;
}
