using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;

namespace brevik.Corvalune.GamePlay;

/// <summary>Loads a configuration record and checks it; a bad file is one error line and the screens clamp to what it holds.</summary>
public static class ContentRecords
{
    /// <summary>
    /// The record under <paramref name="key"/>. A file that fails <paramref name="validate"/> is kept
    /// as it is after one error naming the file, the field and the problem; one that cannot be read
    /// gives the record's defaults (the loader has logged why).
    /// </summary>
    public static T Load<T>(IAssetLoader content, string key, Log log, Action<T, string> validate) where T : class, new()
    {
        T record;
        try { record = content.LoadRecord<T>(key); }
        catch (ContentException) { return new T(); }
        try { validate(record, $"content/{key}.json"); }
        catch (ContentException ex) { log.Error($"Content error: {ex.Message}"); }
        return record;
    }
}
