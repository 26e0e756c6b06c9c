using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Content;

/// <summary>Loads authored content by key. Template loads finish on a later frame, on the main thread.</summary>
public interface IAssetLoader
{
    /// <summary>The template (a node tree outside any scene) stored under <paramref name="key"/>, e.g. "Map/Level_1".</summary>
    Task<Node> LoadTemplateAsync(string key);

    /// <summary>Loads a template now; for scene builders and tools.</summary>
    Node LoadTemplate(string key);

    /// <summary>A configuration record stored as JSON under <paramref name="key"/>.</summary>
    T LoadRecord<T>(string key) where T : class, new();

    bool Exists(string key);

    /// <summary>Absolute path of the content folder.</summary>
    string Root { get; }
}
