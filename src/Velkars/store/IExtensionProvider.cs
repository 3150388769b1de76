namespace Velkars.Store;

/// <summary>Store extensions (platform features); the desktop store has none beyond its name.</summary>
public interface IExtensionProvider
{
    string StoreName { get; }
}
