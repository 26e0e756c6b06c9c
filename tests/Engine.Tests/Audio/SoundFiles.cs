/*
 * Finds the sound folder once, by walking up from the test binaries to the directory that holds
 * the solution file, and offers the names as theory data.
 */
namespace Corvalune.Engine.Tests.Audio;

/// <summary>The game's sound files in the repository's content folder.</summary>
static class SoundFiles
{
    public static string Folder { get; } = Find();

    /// <summary>
    /// Sorted, because the file system promises no order; the bare names match the clips' names.
    /// </summary>
    public static TheoryData<string> Names => new(Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    public static string PathOf(string name) => Path.Combine(Folder, name + ".json");

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Corvalune.slnx")))
                return Path.Combine(dir.FullName, "content", "sounds");
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }
}
