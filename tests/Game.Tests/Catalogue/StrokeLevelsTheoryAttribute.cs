using Corvalune.DevTools;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>A theory over the shipped levels the straight-stroke rule covers; skipped, saying so, while there are none.</summary>
public sealed class StrokeLevelsTheoryAttribute : TheoryAttribute
{
    public StrokeLevelsTheoryAttribute()
    {
        if (!CatalogueLevels.Ids().Any(id => id >= StraightStrokeProbe.FirstLevelWithoutSingleStroke))
            Skip = $"0 levels checked: no level file with an id of {StraightStrokeProbe.FirstLevelWithoutSingleStroke} or more yet (the probe itself is tested on fixtures)";
    }
}
