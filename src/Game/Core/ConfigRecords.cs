using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;

namespace brevik.Corvalune.Core;

/// <summary>
/// Loads a configuration record for a screen. A missing or unreadable file gives an empty record
/// (the loader has logged why); a record that loads but breaks a rule is logged as one content
/// error and kept, and the screen clamps what it reads from it.
/// </summary>
public static class ConfigRecords
{
    public static T Load<T>(IAssetLoader content, Log log, string key, Action<T, string> validate) where T : class, new()
    {
        T record;
        try
        {
            record = content.LoadRecord<T>(key);
        }
        catch (ContentException)
        {
            return new T();
        }
        try
        {
            validate(record, $"content/{key}.json");
        }
        catch (ContentException ex)
        {
            log.Error("Content error: " + ex.Message);
        }
        return record;
    }
}
