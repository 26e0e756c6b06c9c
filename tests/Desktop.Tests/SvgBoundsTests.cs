/*
 * Feeds deeply nested, oversized and DTD-bearing SVG text straight to the rasterizer, and a key
 * that climbs out of the folder to the texture store. The first must throw a FormatException
 * naming the broken rule; the second must give aspect 1 and log one error.
 */
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Logging;

namespace Corvalune.Desktop.Tests;

/// <summary>Hostile sprite files are refused before the SVG parser sees them; the sprite becomes the placeholder.</summary>
public sealed class SvgBoundsTests : IDisposable
{
    const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="red"/></svg>""";

    readonly string _root = Directory.CreateTempSubdirectory("corvalune-svg-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each row breaks one rule: 8000 nested groups against a limit of 64, a description of 2
    /// &lt;&lt; 20 = 2,097,152 characters, and entities declared in a DTD.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "<svg xmlns=\"http://www.w3.org/2000/svg\">" + string.Concat(Enumerable.Repeat("<g>", 8000)) + string.Concat(Enumerable.Repeat("</g>", 8000)) + "</svg>", "nested more than 64" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\"><desc>" + new string('x', 2 << 20) + "</desc></svg>", "the limit is" },
        { "<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><svg xmlns=\"http://www.w3.org/2000/svg\"><desc>&b;</desc></svg>", "DTD" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_svg_is_refused_before_parsing(string svg, string problem)
    {
        var error = Assert.Throws<FormatException>(() => SvgRasterizer.Parse(svg));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_sprite_key_leaving_the_sprite_folder_is_refused_with_one_error()
    {
        var sprites = Directory.CreateDirectory(Path.Combine(_root, "sprites")).FullName;
        // This drawing is 30 by 10, so reading it would give aspect 3 and not the 1 asserted
        // below.
        File.WriteAllText(Path.Combine(_root, "outside.svg"), Square.Replace("width=\"10\" height=\"10\"><rect", "width=\"30\" height=\"10\"><rect"));
        File.WriteAllText(Path.Combine(sprites, "inside.svg"), Square);
        var log = new CapturingLogSink();
        using var textures = new SpriteTextures(sprites, new Log(log));

        Assert.Equal(1f, textures.Aspect("../outside"));
        // The repeated lookup must not log the refusal again.
        Assert.Equal(1f, textures.Aspect("../outside"));
        Assert.Equal(1f, textures.Aspect("inside"));
        Assert.Contains("'../outside'", Assert.Single(log.Errors));
    }
}
