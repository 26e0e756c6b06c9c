/*
 * Runs a fixed series of checks over one content folder, turning failures it expects into entries
 * of one shared report, so a broken file does not hide problems in the next. The template pass
 * fills a cache that the level pass reads back, which is why a file is parsed and reported only
 * once. Levels are first examined as loaded node trees, then those whose recorded solution could
 * be loaded are played in isolated games, and the results of each level's jobs are merged before
 * they are judged. Report and cache live as long as the instance and only grow, so use a new
 * instance for each run.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace Corvalune.DevTools;

/// <summary>
/// Loads every content file the way the game does and then checks what loading cannot: tags and
/// liquid looks are known, sprites exist, level ids run 1..N without gaps, each level has its fish
/// spawn, simple outlines inside the view, a layout of its own, and a recorded solution that wins
/// and a careless dig that loses when replayed headless, within the particle budget and, when asked,
/// from level 11 on won by no straight stroke. Nothing is written; progress goes to the given writer.
/// </summary>
public sealed partial class ContentChecker
{
    const string SolutionSuffix = ".solution.json";

    readonly string _root;
    readonly TextWriter? _progress;
    readonly ContentReport _report = new();
    readonly JsonTemplateLoader _loader;
    readonly CapturingLogSink _loaderLog = new();
    /// <summary>
    /// Keyed by path relative to the root, with forward slashes and the .json ending. A null value
    /// means the load was tried and failed, which differs from a missing key.
    /// </summary>
    readonly Dictionary<string, Node?> _templates = new(StringComparer.Ordinal);

    public ContentChecker(string contentRoot, TextWriter? progress = null)
    {
        _root = Path.GetFullPath(contentRoot);
        _progress = progress;
        _loader = new JsonTemplateLoader(_root, new Log(_loaderLog), new ComponentTypeRegistry(typeof(GameManager).Assembly));
    }

    /// <summary>Whether recorded digs are replayed (the slow part); on by default.</summary>
    public bool ReplaySolutions { get; init; } = true;

    /// <summary>Whether levels from 11 on are also tried with straight strokes (as the level tests do); off by default.</summary>
    public bool ProbeStraightStrokes { get; init; }

    /// <summary>The levels to check and play; null for all. Every level still counts for the id sequence and the layouts.</summary>
    public IReadOnlySet<int>? Levels { get; init; }

    /// <summary>The games the levels are played in, side by side.</summary>
    public IsolatedGames Games { get; init; } = new();

    /// <summary>Live particles one frame may hold: the busy-frame budget.</summary>
    public const int ParticleBudget = 1000;

    /// <summary>
    /// A match alone does not make a valid id: \d also accepts non-ASCII digits, leading zeros and
    /// numbers too big for an int, so callers still parse the captured group.
    /// </summary>
    [GeneratedRegex(@"^Level_(\d+)$")]
    private static partial Regex LevelName();

    public ContentReport Run()
    {
        if (!Directory.Exists(_root))
        {
            Add(Display(""), "", "the content folder does not exist");
            return _report;
        }
        // Templates come first because the level pass reuses their cached trees. The game start
        // follows the template and record passes because it drops logged errors that are already
        // in the report, and it can only compare with what was added before it.
        CheckTemplates();
        CheckRecords();
        CheckGameStart();
        CheckAnimations();
        CheckSounds();
        CheckLevels();
        return _report;
    }

    /// <summary>
    /// Findings count as errors unless marked as warnings; a report holding only warnings still
    /// passes.
    /// </summary>
    void Add(string file, string field, string problem, bool warning = false) => _report.Add(new ContentProblem(file, field, problem, warning));

    string Display(string relative) => "content/" + relative.Replace('\\', '/');

    /// <summary>
    /// Cuts the last five characters without looking at them, so the path must end in .json:
    /// "Map\Level_3.json" becomes the key "Map/Level_3".
    /// </summary>
    static string KeyOf(string relative) => relative.Replace('\\', '/')[..^".json".Length];

    /// <summary>
    /// Paths come back relative to the content root, not to the folder, so "Map" yields
    /// "Map/Level_1.json". The ordinal sort keeps the report's order the same on every machine,
    /// though it puts Level_10 before Level_2. A missing folder simply yields nothing.
    /// </summary>
    IEnumerable<string> JsonFiles(string folder) =>
        Directory.Exists(Path.Combine(_root, folder))
            ? Directory.GetFiles(Path.Combine(_root, folder), "*.json", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(_root, p).Replace('\\', '/')).Order(StringComparer.Ordinal)
            : [];

    // ---- templates: every node tree under content/ ----

    void CheckTemplates()
    {
        foreach (var rel in JsonFiles("."))
        {
            // The two tests on the name run first, so solution files and levels left out are
            // skipped without being opened.
            if (rel.EndsWith(SolutionSuffix, StringComparison.Ordinal) || NotChosen(rel) || !LooksLikeTemplate(rel)) continue;
            _report.FilesChecked++;
            var node = Load(rel);
            if (node != null) CheckTree(rel, node);
        }
    }

    /// <summary>A level file left out by <see cref="Levels"/>.</summary>
    bool NotChosen(string rel)
    {
        // With Levels = {3}, Map/Level_4.json is left out while Map/Level_3.json and a misnamed
        // Map/Intro.json are still checked. With Levels null no file is left out.
        var m = LevelName().Match(Path.GetFileNameWithoutExtension(rel));
        return Levels != null && rel.StartsWith("Map/", StringComparison.Ordinal) && m.Success
            && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && !Levels.Contains(id);
    }

    /// <summary>A node tree is a JSON object with "components" or "children"; records, clips and sounds are not.</summary>
    bool LooksLikeTemplate(string rel)
    {
        var top = rel.Split('/')[0];
        if (top is "Config" or "animations" or "sounds") return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, rel)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Property names are matched case-sensitively, and one of the two is enough.
            return doc.RootElement.ValueKind == JsonValueKind.Object && (doc.RootElement.TryGetProperty("components", out _) || doc.RootElement.TryGetProperty("children", out _));
        }
        catch (JsonException)
        {
            return true; // not even JSON: loading it reports where
        }
    }

    /// <summary>The template in a file, or null once its problem is reported (unless quiet, for a level not chosen); each file is reported once.</summary>
    Node? Load(string rel, bool quiet = false)
    {
        // A hit may be null, for a file that failed before; callers must skip it without reporting
        // again.
        if (_templates.TryGetValue(rel, out var known)) return known;
        Node? node = null;
        // The override has to be in place before LoadTemplate asks for the same key, or the loader
        // would read the "./" paths as they stand in the file.
        if (rel.StartsWith(PaletteFolder, StringComparison.Ordinal)) OverrideFragment(rel);
        try { node = _loader.LoadTemplate(KeyOf(rel)); }
        catch (ContentException) when (quiet) { }
        catch (ContentException ex) { Add(ex.File, ex.Field, ex.Problem); }
        // Failures are stored too, so the level pass neither parses a broken level again nor
        // repeats its problem.
        _templates[rel] = node;
        return node;
    }

    const string PaletteFolder = "Editor/Palette/";

    /// <summary>
    /// An editor palette object names its own parts "./Part", re-rooted when the editor places it;
    /// it is checked as a template of its own with those paths read from its root.
    /// </summary>
    void OverrideFragment(string rel)
    {
        JsonNode? doc;
        try { doc = JsonNode.Parse(File.ReadAllText(Path.Combine(_root, rel)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return; } // the loader reports it
        Reroot(doc);
        // Replaces the text only inside the loader, under the key that Load asks for next; the
        // file on disk stays as it is. A file holding just the JSON literal null parses to a null
        // node and gets no override.
        if (doc != null) _loader.Override(KeyOf(rel), doc.ToJsonString());
    }

    /// <summary>
    /// Edits the tree in place. Only an object whose single property is "ref" counts as a
    /// reference: {"ref": "./Body/Tail"} becomes "Body/Tail" and "." becomes "", the root itself. A
    /// "ref" beside other properties, or one without the leading dot, is left alone while the walk
    /// goes on through nested objects and arrays.
    /// </summary>
    static void Reroot(JsonNode? n)
    {
        switch (n)
        {
            case JsonObject o when o.Count == 1 && o["ref"] is JsonValue v && v.TryGetValue(out string? r) && (r == "." || r.StartsWith("./", StringComparison.Ordinal)):
                o["ref"] = r == "." ? "" : r[2..];
                break;
            case JsonObject o:
                foreach (var p in o.ToList()) Reroot(p.Value);
                break;
            case JsonArray a:
                foreach (var item in a) Reroot(item);
                break;
        }
    }

    void CheckTree(string rel, Node root)
    {
        var file = Display(rel);
        // The walk includes the root, whose path is empty, so its findings read "tag" rather than
        // ".tag".
        foreach (var node in root.SelfAndDescendants())
        {
            var path = PathOf(root, node);
            if (!Tags.IsKnown(node.Tag))
                Add(file, Field(path, "tag"), $"unknown tag '{node.Tag}' (known: {string.Join(", ", Tags.All.Where(t => t != Node.Untagged).Order(StringComparer.Ordinal))})");
            foreach (var c in node.Components)
            {
                var at = Field(path, c.GetType().Name);
                if (c is LiquidSpawner spawner && !LiquidLooks.IsKnown(spawner.look))
                    Add(file, $"{at}.look", $"unknown liquid look '{spawner.look}' (known: {string.Join(", ", LiquidLooks.All)})");
                // A key is a path below the sprites folder without its ending: "fish/body" needs
                // content/sprites/fish/body.svg. Only the file's existence is tested, not whether
                // it can be drawn.
                foreach (var (name, key) in SpriteKeys(c))
                    if (!File.Exists(Path.Combine(_root, "sprites", key + ".svg")))
                        Add(file, $"{at}.{name}", $"no sprite '{key}' (content/sprites/{key}.svg)");
            }
        }
    }

    /// <summary>
    /// Climbs from the node to the root and reverses the names, leaving the root out: for root &gt;
    /// A &gt; B it gives "A/B", and for the root itself "". Siblings with the same name get the
    /// same path.
    /// </summary>
    static string PathOf(Node root, Node node)
    {
        var parts = new List<string>();
        for (var n = node; n != null && n != root; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static string Field(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>String fields that name art: "sprite", "texture" and any "…Sprite".</summary>
    static IEnumerable<(string Name, string Key)> SpriteKeys(Component c)
    {
        // Sees public instance fields, inherited ones included, but no properties or private
        // fields, so a component that keeps its art key elsewhere is not checked. A null or empty
        // key means no sprite is named and gives no finding.
        foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.FieldType != typeof(string)) continue;
            if (f.Name is not ("sprite" or "texture") && !f.Name.EndsWith("Sprite", StringComparison.Ordinal)) continue;
            if (f.GetValue(c) is string key && key.Length > 0) yield return (f.Name, key);
        }
    }

    // ---- records, clips and sounds: loading is the check ----

    void CheckRecords()
    {
        LoadRecord<GameConfig>(brevik.Corvalune.Scenes.GamePlayScene.GameConfigKey);
        LoadRecord<AdConfig>(AdConfig.Key);
    }

    /// <summary>
    /// The loaded record is thrown away; only the exception matters. The file is counted before
    /// loading, so a broken one counts as checked too.
    /// </summary>
    void LoadRecord<T>(string key) where T : class, new()
    {
        _report.FilesChecked++;
        try { _loader.LoadRecord<T>(key); }
        catch (ContentException ex) { Add(ex.File, ex.Field, ex.Problem); }
    }

    /// <summary>
    /// Starts the game headless on this content, as a player would, and reports what it logs as
    /// broken: every configuration record a screen loads and checks, whatever screens there are.
    /// </summary>
    void CheckGameStart()
    {
        using var profile = new ThrowAwayProfile();
        // Declared after the profile so that it is disposed before it: the game must be closed
        // before the profile it runs on goes away.
        using var host = Corvalune.Hosting.HeadlessHost.Start(profile.Options(_root));
        host.RunSeconds(3f);
        // Read only after the run, so errors logged at any point of the 3 seconds are included;
        // Distinct folds a message repeated frame after frame into one.
        foreach (var error in host.Errors.Distinct()) AddLogged(error);
    }

    /// <summary>
    /// Splits "content/Config/a.json: field 'speed': too low" into file, field "speed" and problem
    /// "too low". Without the field part the group is empty, which stands for the whole file.
    /// Singleline lets the problem run over several lines.
    /// </summary>
    [GeneratedRegex(@"^(?<file>content/[^:]+?\.json): (field '(?<field>[^']*)': )?(?<problem>.*)$", RegexOptions.Singleline)]
    private static partial Regex LoggedContentError();

    /// <summary>A line the game logged, as a problem of the file it names; one already reported is not repeated.</summary>
    void AddLogged(string error)
    {
        var text = error.StartsWith("Content error: ", StringComparison.Ordinal) ? error["Content error: ".Length..] : error;
        var m = LoggedContentError().Match(text);
        var problem = m.Success
            ? new ContentProblem(m.Groups["file"].Value, m.Groups["field"].Value, m.Groups["problem"].Value)
            : new ContentProblem("content/", "", $"the game logged an error at start: {text}");
        // Compares file, field and text but not the warning flag. A record that already failed in
        // CheckRecords fails again when the game loads it, and this keeps it from being counted
        // twice.
        if (!_report.Problems.Any(p => p.File == problem.File && p.Field == problem.Field && p.Problem == problem.Problem)) _report.Add(problem);
    }

    void CheckAnimations()
    {
        var folder = Path.Combine(_root, "animations");
        if (!Directory.Exists(folder)) return;
        // Clip problems arrive as logged lines rather than exceptions, so this pass has a sink of
        // its own and files each line under the folder, with the details left in the text.
        var sink = new CapturingLogSink();
        AnimationClipLoader.LoadFolder(folder, new Log(sink));
        _report.FilesChecked += Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Length;
        foreach (var error in sink.Errors) Add(Display("animations/"), "", error.Replace("Content error: ", ""));
    }

    void CheckSounds()
    {
        foreach (var rel in JsonFiles("sounds"))
        {
            _report.FilesChecked++;
            try { SoundSynth.Build(Path.GetFileNameWithoutExtension(rel), File.ReadAllText(Path.Combine(_root, rel)), Display(rel)); }
            catch (ContentException ex) { Add(ex.File, ex.Field, ex.Problem); }
        }
    }

    // ---- levels ----

    void CheckLevels()
    {
        var ids = new SortedSet<int>();
        foreach (var rel in JsonFiles("Map"))
        {
            if (rel.EndsWith(SolutionSuffix, StringComparison.Ordinal)) continue;
            var name = Path.GetFileNameWithoutExtension(rel);
            var m = LevelName().Match(name);
            // The path needs exactly one slash, so Map/old/Level_3.json is refused, as are Level_0
            // and Level_03. A refused file adds no id: with levels 1, 2 and 4 beside Level_03, the
            // name is reported and level 3 is reported missing as well.
            if (rel.Count(ch => ch == '/') != 1 || !m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id < 1 || m.Groups[1].Value.StartsWith('0'))
            {
                Add(Display(rel), "", "a level file is named Map/Level_N.json with N = 1, 2, 3 …");
                continue;
            }
            ids.Add(id);
        }
        if (ids.Count == 0)
        {
            Add(Display("Map/"), "", "there are no levels");
            return;
        }
        // Stops before the highest id, which exists by definition: for 1, 2 and 5 it reports 3 and
        // 4.
        for (int id = 1; id < ids.Max; id++)
            if (!ids.Contains(id))
                Add(Display($"Map/Level_{id}.json"), "", $"missing: level ids must run 1..{ids.Max} without gaps");
        foreach (var rel in JsonFiles("Map").Where(r => r.EndsWith(SolutionSuffix, StringComparison.Ordinal)))
        {
            // "Map/Level_7.solution.json" belongs to "Map/Level_7.json". This runs for all
            // solution files, whatever levels are chosen.
            var levelFile = rel[..^SolutionSuffix.Length] + ".json";
            if (!File.Exists(Path.Combine(_root, levelFile))) Add(Display(rel), "", $"belongs to no level ({levelFile} does not exist)");
        }

        // A chosen id above the highest level would otherwise pass unnoticed, since the gap check
        // ends there.
        if (Levels != null)
            foreach (var id in Levels.Where(id => !ids.Contains(id)))
                Add(Display($"Map/Level_{id}.json"), "", "no such level to check");

        var layouts = new SortedDictionary<int, LayoutFingerprint>();
        var toPlay = new List<int>();
        foreach (var id in ids)
        {
            bool selected = Levels == null || Levels.Contains(id);
            if (selected) _report.LevelsChecked++;
            var rel = $"Map/Level_{id}.json";
            // Levels not chosen are loaded as well, because a chosen level must be compared with
            // their layouts; their own load problems stay silent.
            var template = Load(rel, quiet: !selected);
            if (template == null) continue;
            layouts[id] = Layout(template);
            if (!selected) continue;
            // Null means only that the solution could not be loaded. A level with other problems,
            // such as a missing spawn, is still played.
            if (CheckLevel(rel, template, id) != null) toPlay.Add(id);
        }
        CheckLayouts(layouts);
        if (ReplaySolutions && toPlay.Count > 0) PlayLevels(toPlay);
    }

    /// <summary>Every pair of levels, one of them checked, must differ in layout; the later one is told which it repeats.</summary>
    void CheckLayouts(SortedDictionary<int, LayoutFingerprint> layouts)
    {
        var list = layouts.ToList();
        for (int j = 0; j < list.Count; j++)
            for (int i = 0; i < j; i++)
            {
                // With Levels = {2}, the pairs 1–2 and 2–3 are compared and 1–3 is skipped. A
                // match between 2 and 3 is filed under level 3, although only 2 was chosen.
                if (Levels != null && !Levels.Contains(list[i].Key) && !Levels.Contains(list[j].Key)) continue;
                float difference = list[i].Value.Difference(list[j].Value);
                if (difference >= LayoutFingerprint.SmallArea) continue;
                Add(Display($"Map/Level_{list[j].Key}.json"), "",
                    $"the same layout as level {list[i].Key}: their sand and rock differ in {difference.ToString("0.##", CultureInfo.InvariantCulture)} square units; two levels differ in {LayoutFingerprint.SmallArea.ToString(CultureInfo.InvariantCulture)} or more");
            }
    }

    LayoutFingerprint Layout(Node root)
    {
        // Outlines are compared in world space, so a shape counts where it ends up, however its
        // position is split between node and points. Inactive terrain is included.
        List<Vector2[]> World(Node owner, IEnumerable<Vector2[]> outlines) =>
            outlines.Select(o => o.Select(p => Flat(owner.TransformPoint(new Vector3(p, 0f)))).ToArray()).ToList();
        var sand = root.GetComponentsInChildren<DestructibleTerrain>(includeInactive: true).SelectMany(t => World(t.Node, t.sandOutlines)).ToList();
        var rock = root.GetComponentsInChildren<RockBody>(includeInactive: true).SelectMany(r => World(r.Node, r.outlines)).ToList();
        return LayoutFingerprint.Of(sand, rock);
    }

    /// <summary>
    /// Replays every level's digs, and from level 11 on tries the straight strokes, in isolated games
    /// side by side (a level's replays and its strokes are separate jobs); progress shows each job as
    /// it finishes, problems come in level order.
    /// </summary>
    void PlayLevels(IReadOnlyList<int> levels)
    {
        // The longest first (pairs from level 31 on), so no long job starts last.
        var requests = levels
            .Where(id => ProbeStraightStrokes && StraightStrokeProbe.TrialsFor(id, StraightStrokeProbe.DefaultPairs).Count > 0)
            .Select(id => new LevelCheckRequest { ContentRoot = _root, Level = id, Probe = true })
            .OrderByDescending(r => StraightStrokeProbe.TrialsFor(r.Level, r.ProbePairs).Count)
            .ThenBy(r => r.Level)
            .Concat(levels.Select(id => new LevelCheckRequest { ContentRoot = _root, Level = id, Replays = true }))
            .ToList();
        int done = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // With 3 jobs and 8 workers it announces 3 games, since no more can be busy at once.
        _progress?.WriteLine($"Playing {levels.Count} level{(levels.Count == 1 ? "" : "s")} ({requests.Count} jobs) in {Math.Min(Games.Workers, requests.Count)} games side by side …");
        _progress?.Flush();
        var results = LevelCheck.RunIsolated(requests, Games, r =>
        {
            done++;
            _progress?.WriteLine($"[{done}/{requests.Count}] level {r.Level}: {Describe(r)} ({clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s)");
            _progress?.Flush();
        }, reuse: true);
        // A level can have two results, one from its probe and one from its replays. They are
        // folded into one: the first failure found stands for the level, replays are joined and
        // the higher particle count is kept.
        foreach (var level in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
            Report(new LevelCheckResult
            {
                Level = level.Key,
                Failure = level.Select(r => r.Failure).FirstOrDefault(f => f != null),
                Replays = level.SelectMany(r => r.Replays).ToList(),
                Probe = level.Select(r => r.Probe).FirstOrDefault(p => p != null),
                MostParticles = level.Max(r => r.MostParticles),
            });
    }

    /// <summary>
    /// Gives for example "winning dig … won, careless dig … lost, up to 640 particles". Any dig not
    /// named "strokes" is a careless one.
    /// </summary>
    static string Describe(LevelCheckResult r)
    {
        if (r.Failure != null) return "could not play";
        var parts = r.Replays.Select(p => $"{(p.Dig == "strokes" ? "winning dig" : "careless dig")} … {p.Outcome switch { ReplayOutcome.Win => "won", ReplayOutcome.Lose => "lost", _ => "no result" }}").ToList();
        if (r.Probe is { Planned: > 0 } probe) parts.Add($"{probe.Tried} straight-stroke tries … {(probe.Wins.Count == 0 ? "none won" : $"{probe.Wins.Count} won")}");
        if (r.Replays.Count > 0) parts.Add($"up to {r.MostParticles} particles");
        return string.Join(", ", parts);
    }

    void Report(LevelCheckResult result)
    {
        var levelFile = Display($"Map/Level_{result.Level}.json");
        // Findings about digs go against the solution file, those about particles and straight
        // strokes against the level file.
        var file = Display(LevelSolution.FileName(result.Level));
        if (result.Failure != null)
        {
            Add(file, "", $"the level could not be played: {result.Failure}");
            return;
        }
        foreach (var replay in result.Replays)
        {
            _report.Replays++;
            var expected = replay.Expected;
            // A replay that never started has no outcome worth judging; its problems are still
            // listed below.
            if (replay.Started && replay.Outcome != expected)
                Add(file, replay.Dig, replay.Outcome == ReplayOutcome.NoEnd
                    ? $"replayed, the level shows no result within {LevelReplay.ResultSeconds.ToString(CultureInfo.InvariantCulture)} s (expected a {(expected == ReplayOutcome.Win ? "win" : "loss")})"
                    : $"replayed, the dig {(replay.Outcome == ReplayOutcome.Win ? "wins" : "loses")}; it must {(expected == ReplayOutcome.Win ? "win" : "lose")}");
            foreach (var problem in replay.Problems) Add(file, replay.Dig, problem);
            // Content errors are already reported against their own files.
            foreach (var error in OwnErrors(replay.Errors)) Add(file, replay.Dig, $"the replay logged an error: {error}");
        }
        // Strictly greater, so on a tie the lower level keeps the record, as results arrive in
        // level order. Count and level change together.
        if (result.MostParticles > _report.MostParticles) (_report.MostParticles, _report.MostParticlesLevel) = (result.MostParticles, result.Level);
        // Exactly 1000 particles still pass; 1001 are reported.
        if (result.MostParticles > ParticleBudget)
            Add(levelFile, "", $"up to {result.MostParticles} live particles in one frame; the busy-frame budget is {ParticleBudget}");
        if (result.Probe is { Planned: > 0 } probe)
        {
            if (probe.Tried < probe.Planned)
                Add(levelFile, "", $"the straight-stroke probe played only {probe.Tried} of {probe.Planned} tries" + (probe.Errors.Count > 0 ? $": {probe.Errors[0]}" : ""));
            foreach (var error in OwnErrors(probe.Errors)) Add(levelFile, "", $"the straight-stroke probe logged an error: {error}");
            // The text of a win tells the two kinds apart: " then " between strokes marks a pair,
            // which has its own first forbidden level.
            foreach (var win in probe.Wins)
                Add(levelFile, "", $"won by straight strokes, a drag a careless player makes: {win} (from level {(win.Contains(" then ", StringComparison.Ordinal) ? StraightStrokeProbe.FirstLevelWithoutStrokePair : StraightStrokeProbe.FirstLevelWithoutSingleStroke)} on none may win)");
        }
    }

    /// <summary>
    /// Content errors are dropped before the limit of three applies, so they cannot crowd out the
    /// others.
    /// </summary>
    static IEnumerable<string> OwnErrors(IEnumerable<string> errors) =>
        errors.Where(e => !e.StartsWith("Content error: ", StringComparison.Ordinal)).Distinct().Take(3);

    LevelSolution? CheckLevel(string rel, Node root, int id)
    {
        var file = Display(rel);
        if (root.GetComponent<Level>() == null) Add(file, "components", "the root carries no Level component");
        Node? spawn = null;
        // The search reports a missing spawn by throwing; spawn then stays null and the view test
        // below is skipped.
        try { spawn = LevelManager.FindFishSpawn(root); }
        catch (InvalidOperationException)
        {
            Add(file, LevelManager.FishSpawnName, $"no fish spawn: no node named {LevelManager.FishSpawnName} (older levels: the third child of the root's fourth child)");
        }
        if (spawn != null && !LevelView.Contains(Flat(spawn.Position)))
            Add(file, $"{PathOf(root, spawn)}.position", "the fish spawn is outside the view");

        foreach (var sand in root.GetComponentsInChildren<DestructibleTerrain>(includeInactive: true))
            CheckOutlines(file, $"{PathOf(root, sand.Node)}.DestructibleTerrain.sandOutlines", sand.Node, sand.sandOutlines);
        foreach (var rock in root.GetComponentsInChildren<RockBody>(includeInactive: true))
            CheckOutlines(file, $"{PathOf(root, rock.Node)}.RockBody.outlines", rock.Node, rock.outlines);

        var solutionFile = Display(LevelSolution.FileName(id));
        LevelSolution solution;
        try { solution = LevelSolution.Load(Path.Combine(_root, LevelSolution.FileName(id)), solutionFile); }
        catch (ContentException ex)
        {
            Add(ex.File, ex.Field, ex.Problem);
            return null;
        }
        // Neither finding stops the level from being played. A missing winning dig is an error, a
        // missing careless one only a warning.
        if (solution.Strokes.Count == 0) Add(solutionFile, "strokes", "the winning dig has no strokes");
        if (solution.Wrong.Count == 0) Add(solutionFile, "wrong", "no careless dig that loses is recorded", warning: true);
        CheckStrokes(solutionFile, "strokes", solution.Strokes);
        CheckStrokes(solutionFile, "wrong", solution.Wrong);
        return solution;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    void CheckOutlines(string file, string field, Node owner, List<Vector2[]> outlines)
    {
        for (int i = 0; i < outlines.Count; i++)
        {
            // View limits are in world units, so points must be transformed by their node before
            // being tested.
            var world = outlines[i].Select(p => Flat(owner.TransformPoint(new Vector3(p, 0f)))).ToArray();
            var why = Outline.WhyNotSimple(world);
            if (why != null) Add(file, $"{field}[{i}]", $"not a simple polygon: {why}");
            // Only the first point outside is reported for each outline: "sandOutlines[2][5]" is
            // point 5 of outline 2, counted from 0. Terrain may overhang the view by the bleed.
            int outside = Array.FindIndex(world, p => !LevelView.Contains(p, LevelView.Bleed));
            if (outside >= 0)
                Add(file, $"{field}[{i}][{outside}]", $"point ({world[outside].X.ToString(CultureInfo.InvariantCulture)}, {world[outside].Y.ToString(CultureInfo.InvariantCulture)}) is outside the view (±{LevelView.HalfWidth.ToString(CultureInfo.InvariantCulture)} × ±{LevelView.HalfHeight.ToString(CultureInfo.InvariantCulture)}, {LevelView.Bleed.ToString(CultureInfo.InvariantCulture)} unit bleed)");
        }
    }

    void CheckStrokes(string file, string field, IReadOnlyList<LevelSolution.Stroke> strokes)
    {
        for (int i = 0; i < strokes.Count; i++)
        {
            // No bleed here, unlike the outlines; again only the first bad point of a stroke is
            // named.
            int outside = Array.FindIndex(strokes[i].Points, p => !LevelView.Contains(p));
            if (outside >= 0) Add(file, $"{field}[{i}].points[{outside}]", "the point is outside the view, where no pointer can reach");
        }
    }
}
