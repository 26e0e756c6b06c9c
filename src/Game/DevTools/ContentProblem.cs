namespace Corvalune.DevTools;

/// <summary>One finding of the content checker: the file, the field inside it ("" for the whole file) and what is wrong.</summary>
public sealed record ContentProblem(string File, string Field, string Problem, bool IsWarning = false)
{
    public override string ToString() =>
        $"{(IsWarning ? "warning" : "error")}: {File}{(string.IsNullOrEmpty(Field) ? "" : $": field '{Field}'")}: {Problem}";
}
