namespace Lockbox.Platform.Content;

/// <summary>What a scene cache did for a load: used an entry, or read the text and wrote one (or could not).</summary>
public enum SceneCacheOutcome { None, Hit, Stored, NotStored }
