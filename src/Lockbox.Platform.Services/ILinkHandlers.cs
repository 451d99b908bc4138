namespace Lockbox.Platform.Services;

/// <summary>Answers whether the desktop has a program registered for a link scheme ("mailto", a store app's own scheme).</summary>
public interface ILinkHandlers
{
    bool HasHandler(string scheme);
}
