using Corvalune.DevTools;
using Corvalune.Hosting;

namespace Corvalune.Desktop.Dev;

/// <summary>--check-content: runs the content checker on the console, one line per problem and a summary.</summary>
public static class ContentCheckCommand
{
    /// <summary>0 when the content passed, 1 when it has errors.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var root = options.ContentRoot ?? ContentLocator.Find();
        output.WriteLine($"Checking {Path.GetFullPath(root)}");
        var report = new ContentChecker(root, output) { Levels = options.CheckLevels, ProbeStraightStrokes = options.CheckStrokes }.Run();
        foreach (var problem in report.Problems) output.WriteLine(problem);
        output.WriteLine(report.Summary);
        return report.Passed ? 0 : 1;
    }
}
