using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>A label whose markup is always read (the kind that rich-text editing components address).</summary>
[Description("A label whose markup is always read (the kind that rich-text editing components address).")]
public class RichLabel : Label
{
    public override bool RichTextEnabled => true;
}
