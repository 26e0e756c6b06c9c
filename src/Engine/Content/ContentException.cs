namespace Corvalune.Engine.Content;

/// <summary>A content file is missing or malformed; the message names the file, the field and the problem.</summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception($"{file}: {(string.IsNullOrEmpty(field) ? "" : $"field '{field}': ")}{problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
