/*
 * Exercises the level editor's operations on the document itself: painting, placing, moving,
 * deleting, undoing, and refusing edits that would break a reference. Each case starts from a
 * newly loaded Level_1, and its edits are never saved to disk. LoadBack hands the edited text to
 * the game's own loader, so that tests can check the nodes the game would build as well as the
 * JSON. Paths are child indexes counted from the root, so [3, 2] is the third child of the root's
 * fourth child, and an empty path is the root.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using brevik.Corvalune.Editor;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Editor;

public class LevelEditorTests
{
    static LevelEditor Level1() =>
        new(LevelDocument.Load(Path.Combine(ContentLocator.Find(), "Map", "Level_1.json")));

    /// <summary>
    /// Single throws when the name is missing or occurs twice, and a problem anywhere in the
    /// palette fails the calling test.
    /// </summary>
    static PaletteEntry Entry(string name)
    {
        var problems = new List<string>();
        var entry = Palette.Load(ContentLocator.Find(), problems).Single(e => e.Name == name);
        Assert.Empty(problems);
        return entry;
    }

    static double Area(LevelEditor e, TerrainMaterial m) => TerrainOutlines.Area(e.Outlines(m));

    [Theory]
    [InlineData(TerrainMaterial.Sand, false, 3.14)] // a disc beside the slab adds its area
    [InlineData(TerrainMaterial.Rock, false, 3.14)]
    [InlineData(TerrainMaterial.Sand, true, -3.14)] // a disc inside the slab cuts a hole
    public void PaintingAndErasingChangeTheOutlines(TerrainMaterial material, bool erase, double change)
    {
        var e = Level1();
        double before = Area(e, material);
        // Erasing needs a disc wholly inside the slab and painting one wholly outside it. A disc
        // across the edge would change the area by less than π × 1² ≈ 3.14.
        var centre = erase ? new Vector2(0, 0) : new Vector2(0, -7.5f);
        Assert.True(e.Paint(material, TerrainOutlines.Brush([centre], 1f), erase));
        // Compared to one decimal, because the brush's disc is an outline of straight edges and
        // its area is not exactly π.
        Assert.Equal(before + change, Area(e, material), 1);

        // What the editor wrote is what the game builds.
        var terrain = LoadBack(e).SelfAndDescendants().Select(n => (object?)n.GetComponent<Corvalune.Engine.Terrain.DestructibleTerrain>() ?? n.GetComponent<Corvalune.Engine.Terrain.RockBody>()).OfType<object>().ToList();
        // Two bodies in every case, one of sand and one of rock: painting extends the outlines of
        // the existing component instead of adding another.
        Assert.Equal(2, terrain.Count);
        if (material == TerrainMaterial.Sand && erase)
            Assert.Equal(3, ((JsonArray)LevelNodes.FindComponent(e.Root, LevelEditor.SandType)!.Value.Component["sandOutlines"]!).Count); // slab, lava pocket and the new hole
    }

    [Fact]
    public void APolygonPaintsAndAStrokeErases()
    {
        var e = Level1();
        double before = Area(e, TerrainMaterial.Sand);
        // A right triangle with base 4 and height 2, so the area grows by 4.
        Assert.True(e.Paint(TerrainMaterial.Sand, TerrainOutlines.Polygon([new(-2, -8), new(2, -8), new(2, -6)]), erase: false));
        Assert.Equal(before + 4, Area(e, TerrainMaterial.Sand), 2);
        // The stroke is 10.4 long and 2 × 0.5 = 1 wide, so it removes 10.4. Its round ends are not
        // counted, as they take no sand away.
        Assert.True(e.Paint(TerrainMaterial.Sand, TerrainOutlines.Brush([new(-5.2f, 0), new(5.2f, 0)], 0.5f), erase: true));
        Assert.Equal(before + 4 - 10.4, Area(e, TerrainMaterial.Sand), 1);
    }

    [Fact]
    public void PlaceMoveRotateAndDeleteUndoAndRedo()
    {
        var e = Level1();
        string original = e.Document.ToText();
        Assert.True(e.Place(Entry("Poison"), new Vector2(2, 6)));
        // Placing selects the new node, and its path is used for all the edits that follow.
        var path = e.Selection!;
        Assert.Equal("Poison", LevelNodes.Name(e.Selected!));
        Assert.Equal(new Vector2(2, 6), LevelNodes.WorldPosition(e.Root, path));
        Assert.True(e.MoveTo(path, new Vector2(-1, 5)));
        Assert.True(e.Rotate(path, 30));
        Assert.True(e.SetComponentField(path, 0, "prefillCount", JsonValue.Create(80)));
        // The editor has put the object in the Liquids group, and the built node shows the move
        // and the changed field together.
        var placed = LoadBack(e).Find("Liquids/Poison")!;
        Assert.Equal(new Vector3(-1, 5, 0), placed.Position);
        Assert.Equal(80, placed.GetComponent<Corvalune.Engine.Liquid.LiquidSpawner>()!.prefillCount);

        Assert.True(e.Delete(path));
        Assert.Null(LoadBack(e).Find("Liquids/Poison"));
        // Place, move, rotate, field change and delete make one step each. Five undos therefore
        // give back the exact original text, and a sixth has nothing left to undo.
        for (int i = 0; i < 5; i++) Assert.True(e.Undo());
        Assert.False(e.Undo());
        Assert.Equal(original, e.Document.ToText());
        // Four redos stop just before the delete, so the node is there again, selected and with
        // its 80. The fifth deletes it once more.
        for (int i = 0; i < 4; i++) Assert.True(e.Redo());
        Assert.Equal(path, e.Selection);
        Assert.Equal(80, e.Selected!["components"]![0]!["prefillCount"]!.GetValue<int>());
        Assert.True(e.Redo());
        Assert.False(e.Redo());
        Assert.Null(LoadBack(e).Find("Liquids/Poison"));
    }

    [Theory]
    [InlineData(false, new[] { 3, 2 })] // the fish spawn
    [InlineData(false, new[] { 3 })] // the group holding it
    [InlineData(false, new[] { 1 })] // the sand, which the digger refers to
    [InlineData(false, new int[0])]
    [InlineData(true, new[] { 3, 0 })] // an older level finds the spawn by position: deleting before it would move it
    [InlineData(true, new[] { 2 })]
    public void TheSpawnAndWhatOthersNeedAreNotDeleted(bool older, int[] path)
    {
        var e = Level1();
        // Written straight into the JSON, past the editor, so it leaves no undo step. Without its
        // name the spawn is known only by its place among its siblings, which is why [3, 0] is
        // protected in this case.
        if (older) ((JsonObject)LevelNodes.At(e.Root, [3, 2])!)["name"] = "Anchor";
        string before = e.Document.ToText();
        // A refusal must leave the text as it was, add nothing to the history and give a reason in
        // Status.
        Assert.False(e.Delete(path));
        Assert.Equal(before, e.Document.ToText());
        Assert.False(e.History.CanUndo);
        Assert.NotEqual("", e.Status);
    }

    [Fact]
    public void AReferencedNodeKeepsItsName()
    {
        var e = Level1();
        Assert.False(e.SetNodeField([1], "name", JsonValue.Create("Dirt")));
        Assert.False(e.SetNodeField([3, 2], "name", JsonValue.Create("Spawn"))); // the fish is placed by that name
        // Here the spawn still has its name, so a sibling before it may be renamed and even
        // deleted, unlike in the older level above.
        Assert.True(e.SetNodeField([3, 0], "name", JsonValue.Create("Top")));
        Assert.True(e.Delete([3, 0]));
    }

    [Fact]
    public void APlacedObjectsOwnReferencesPointIntoTheLevel()
    {
        var e = Level1();
        Assert.True(e.Place(Entry("Conveyor"), new Vector2(0, -7)));
        Assert.True(e.Place(Entry("Conveyor"), new Vector2(0, -8)));
        // Two conveyors are placed because one alone could not show a mix-up. The second gets a
        // name of its own, and its mover must hold its own plates, not those of the first.
        var second = LoadBack(e).Find("Conveyors/Conveyor 2")!;
        var mover = second.GetComponent<Mover>()!;
        Assert.All(mover.Plates, p => Assert.Same(second, p.Parent));
    }

    [Fact]
    public void TheGoalIsTheRootLevelsType()
    {
        var e = Level1();
        Assert.True(e.SetGoal(LevelTargetType.KILLING_ALL_ENEMIES));
        Assert.Equal(LevelTargetType.KILLING_ALL_ENEMIES, e.Goal);
        // The goal must also arrive in the Level component on the built root, not just in the
        // editor's property.
        Assert.Equal(LevelTargetType.KILLING_ALL_ENEMIES, LoadBack(e).GetComponent<brevik.Corvalune.GamePlay.Level>()!.type);
    }

    /// <summary>The edited level as the game's loader builds it.</summary>
    internal static Corvalune.Engine.Scenes.Node LoadBack(LevelEditor e)
    {
        var loader = new JsonTemplateLoader(ContentLocator.Find(), new Log(), new ComponentTypeRegistry(typeof(brevik.Corvalune.GamePlay.Level).Assembly));
        // Supplies the text under a made-up template name, so no file of that name has to exist.
        loader.Override("Map/Level_Edited", e.Document.ToText());
        return loader.LoadTemplate("Map/Level_Edited");
    }
}
