namespace Corvalune.Game.Tests.Catalogue;

/// <summary>Fixture catalogues of 5, 25 and 110 levels, written once for the tests that share them; level k's goal is type k mod 7.</summary>
public sealed class FixtureCatalogues : IDisposable
{
    readonly Dictionary<int, FixtureContent> _byCount = new();

    public static LevelTargetType GoalOf(int id) => (LevelTargetType)(id % 7);

    public FixtureContent Of(int count)
    {
        lock (_byCount)
        {
            if (!_byCount.TryGetValue(count, out var content))
                _byCount[count] = content = new FixtureContent().WithCatalogue(count, GoalOf);
            return content;
        }
    }

    public void Dispose()
    {
        foreach (var content in _byCount.Values) content.Dispose();
    }
}
