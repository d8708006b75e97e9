/*
 * Checks the layering from two sides: Mono.Cecil reads references out of the compiled assemblies,
 * and ConstantUses reads constants out of the source text. Both judge a use by the Ranks table
 * through RankOf, and a use is wrong when the owner's rank is equal, higher or missing. Two
 * further tests try the checkers themselves, one on a fixture type and one on small source files
 * written to a temporary folder. SourceRoot also serves the other architecture tests that scan the
 * game's source.
 */
using CityPatrol.Engine.Hosting;
using Mono.Cecil;

namespace CityPatrol.Game.Tests.Architecture;

/// <summary>
/// Keeps the picture of the layers in docs/engine.md true: each folder of the game uses only the folders ranked
/// below it, and the engine names neither the game nor the window library.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>The game's folders by namespace, lowest first. Two folders of one rank may not use each other.</summary>
    internal static readonly (string Namespace, int Rank)[] Ranks =
    [
        ("CityPatrol.Game.Core", 0),
        ("CityPatrol.Game.Style", 1),
        ("CityPatrol.Game.City", 1),
        ("CityPatrol.Game.Bikes", 2),
        ("CityPatrol.Game.AdPlugin", 3),
        ("CityPatrol.Game.Ads", 4),
        ("CityPatrol.Game.Frontend", 5),
        ("CityPatrol.Game.Mission", 6),
        ("CityPatrol.Game.Rewards", 6),
        ("CityPatrol.Game.Scenes", 7),
        ("CityPatrol.Game", 8),
    ];

    private const string GameAssembly = "CityPatrol.Game";

    /// <summary>
    /// Read on first use and then shared; the field is static because xUnit makes a new instance of
    /// the class for each test.
    /// </summary>
    private static readonly Lazy<ModuleDefinition> Game = new(() => ModuleDefinition.ReadModule(typeof(GameServices).Assembly.Location));

    [Fact]
    public void Every_game_folder_uses_only_the_folders_below_it()
    {
        // GetTypes includes nested types, so closures and iterator classes are examined too and
        // count as their outermost type's folder.
        var upward = UpwardReferences(Game.Value.GetTypes().Where(t => !IsCompilerSupport(t)), RankOf);

        Assert.True(upward.Count == 0, "References to a folder at or above the user's rank:\n" + string.Join("\n", upward));
    }

    /// <summary>
    /// A user without a rank is passed over, while an owner without one is reported. Equal ranks
    /// are reported as well: Style naming a constant of City is 1 against 1.
    /// </summary>
    [Fact]
    public void Every_constant_the_game_names_lives_below_its_user()
    {
        // The compiler copies constants in, so the compiled check cannot see them: they are read from the source.
        var upward = ConstantUses.In(SourceRoot(), Game.Value)
            .Where(u => RankOf(u.User) is { } user && (RankOf(u.Owner) is not { } owner || owner >= user))
            .Select(u => $"{u.File} ({u.User}, rank {RankOf(u.User)}) uses {u.Constant} ({u.Owner}, rank {Rank(u.Owner)})")
            .ToList();

        Assert.True(upward.Count == 0, "Constants from a folder at or above the user's rank:\n" + string.Join("\n", upward));
    }

    /// <summary>
    /// The other checks pass over users without a rank, so a folder missing from the table would
    /// escape them; this test closes that gap. Names must match exactly, so a namespace nested
    /// under a ranked one needs its own row.
    /// </summary>
    [Fact]
    public void Every_game_type_lives_in_a_ranked_folder()
    {
        var unranked = Game.Value.GetTypes()
            .Where(t => !IsCompilerSupport(t))
            .Select(t => Outermost(t).Namespace)
            .Where(ns => RankOf(ns) is null)
            .Distinct()
            .ToList();

        Assert.True(unranked.Count == 0, "Namespaces missing from the rank table: " + string.Join(", ", unranked));
    }

    [Theory]
    [InlineData("CityPatrol.Engine", "CityPatrol.Game")]
    [InlineData("CityPatrol.Engine", "Raylib-cs")]
    [InlineData("CityPatrol.Game", "Raylib-cs")]
    [InlineData("CityPatrol.Game", "CityPatrol.Game.Bot")]
    public void An_assembly_does_not_name_one_above_it(string user, string forbidden)
    {
        // Any user other than the game is read as the engine, so a row for a third assembly would
        // need its own module here.
        var module = user == GameAssembly ? Game.Value : ModuleDefinition.ReadModule(typeof(HeadlessHost).Assembly.Location);
        var named = module.AssemblyReferences.Where(r => r.Name == forbidden).Select(r => "assembly reference " + r.Name)
            .Concat(module.GetTypeReferences().Where(r => ScopeName(r) == forbidden).Select(r => "type " + r.FullName))
            .ToList();

        Assert.True(named.Count == 0, $"{user} names {forbidden}: " + string.Join(", ", named));
    }

    [Fact]
    public void An_upward_reference_in_a_method_body_is_reported_with_both_types()
    {
        // The check itself, on a fixture ranked as a kit: it uses core (allowed) and a scene component (upward).
        var module = ModuleDefinition.ReadModule(typeof(LayeringTests).Assembly.Location);
        // Works for a top-level type only: reflection writes a nested name with a plus sign, Cecil
        // with a slash.
        var probe = module.GetType(typeof(UpwardProbe).FullName);

        // Ranks the fixture's namespace 1, so core (0) is below it and Scenes (7) is not.
        var upward = UpwardReferences([probe], ns => ns == typeof(UpwardProbe).Namespace ? 1 : RankOf(ns));

        // A single line also proves that the allowed use of core was not reported.
        var line = Assert.Single(upward);
        Assert.Contains(typeof(UpwardProbe).FullName!, line, StringComparison.Ordinal);
        Assert.Contains(typeof(Game.Scenes.ChaseDirector).FullName!, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// In Scenes.SplashScene.Name the first part is a namespace segment, so the type is the second
    /// part; in SplashScene.Name.Length it is not, so it is itself the type. BikeCatalog.All.Count
    /// yields nothing because All is not a constant. The types are looked up in the real game
    /// module, so the names used here must exist there.
    /// </summary>
    [Theory]
    [InlineData("namespace CityPatrol.Game.Core;\nstatic class A { static string S => Scenes.SplashScene.Name; }", "SplashScene.Name")]
    [InlineData("namespace CityPatrol.Game.Core;\nstatic class A { static int N => BikeCatalog.Count - 1; }", "BikeCatalog.Count")]
    [InlineData("namespace CityPatrol.Game.Core;\nstatic class A { static int N => SplashScene.Name.Length; }", "SplashScene.Name")]
    [InlineData("namespace CityPatrol.Game.Core;\nstatic class A { static string S => $\"{BikeCatalog.Count}\"; }", "BikeCatalog.Count")]
    [InlineData("namespace CityPatrol.Game.Core;\n// BikeCatalog.Count in a comment\nstatic class A { }", null)]
    [InlineData("namespace CityPatrol.Game.Core;\nstatic class A { static int N => BikeCatalog.All.Count; }", null)]
    public void A_constant_named_in_source_is_found(string source, string? expected)
    {
        var root = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "A.cs"), source);

            var uses = ConstantUses.In(root.FullName, Game.Value).Select(u => u.Constant).ToList();

            Assert.Equal(expected is null ? Array.Empty<string>() : [expected], uses);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Takes the ranking as a function so that the fixture test can add a rank of its own. The
    /// sorted set merges repeated uses and keeps the report in a stable order.
    /// </summary>
    private static List<string> UpwardReferences(IEnumerable<TypeDefinition> types, Func<string, int?> rankOf)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            var home = Outermost(type);
            if (rankOf(home.Namespace) is not { } userRank)
            {
                continue;
            }

            foreach (var used in TypeReferences.Of(type))
            {
                var target = Outermost(used);
                // Skips other assemblies, compiler helpers and uses within one namespace, leaving
                // only references between the game's folders.
                if (ScopeName(target) != GameAssembly || IsCompilerSupport(target) || target.Namespace == home.Namespace)
                {
                    continue;
                }

                var usedRank = rankOf(target.Namespace);
                // The null test is needed because comparing a null rank with >= gives false, which
                // would let an unranked target through.
                if (usedRank is null || usedRank >= userRank)
                {
                    found.Add($"{type.FullName} ({home.Namespace}, rank {userRank}) uses {used.FullName} ({target.Namespace}, rank {Rank(usedRank)})");
                }
            }
        }

        return [.. found];
    }

    private static int? RankOf(string ns)
    {
        foreach (var (name, rank) in Ranks)
        {
            if (name == ns)
            {
                return rank;
            }
        }

        return null;
    }

    private static string Rank(string ns) => Rank(RankOf(ns));

    private static string Rank(int? rank) => rank?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none";

    // The compiler's own helpers (array initialisers, collection wrappers) live outside every namespace.
    private static bool IsCompilerSupport(TypeReference type) => Outermost(type).Namespace.Length == 0;

    /// <summary>
    /// Cecil leaves the namespace of a nested type empty, so the folder has to be read from the
    /// outermost declaring type.
    /// </summary>
    private static TypeReference Outermost(TypeReference type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    /// <summary>
    /// A type's scope is the module itself when it is defined there and an assembly reference when
    /// seen from outside. Both give the same name, so ChaseDirector counts as the game's whether
    /// met in the game or in the test assembly.
    /// </summary>
    private static string ScopeName(TypeReference type) => type.Scope switch
    {
        AssemblyNameReference a => a.Name,
        ModuleDefinition m => m.Assembly.Name.Name,
        _ => type.Scope?.Name ?? "",
    };

    internal static string SourceRoot()
    {
        // Climbs from the test output folder to the one holding the solution file; past the file
        // system root the parent is null, and the assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CityPatrol.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Game");
    }
}
