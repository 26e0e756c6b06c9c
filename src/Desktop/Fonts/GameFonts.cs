/*
 * Loads the regular and bold faces together and owns both, so code that holds either face must
 * stop using it before Dispose.
 */
using Corvalune.Engine.Logging;

namespace Corvalune.Desktop.Fonts;

/// <summary>The two faces the UI uses, from content/fonts.</summary>
public sealed class GameFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";

    public GameFonts(string contentRoot, Log log)
    {
        // Load answers a missing file with the built-in font, so that case needs no handling here.
        Regular = FontFace.Load(Path.Combine(contentRoot, "fonts", RegularFile), log);
        Bold = FontFace.Load(Path.Combine(contentRoot, "fonts", BoldFile), log);
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
