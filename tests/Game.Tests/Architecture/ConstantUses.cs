using System.Text.RegularExpressions;
using Mono.Cecil;

namespace CityPatrol.Game.Tests.Architecture;

/// <summary>
/// Where the game's source names another type's constant (a const or an enum member) as <c>Type.Member</c>.
/// The compiled code keeps only the value, so this is the one kind of reference the assembly cannot show.
/// </summary>
internal static partial class ConstantUses
{
    /// <summary>A use in <paramref name="File"/> (namespace <paramref name="User"/>) of <paramref name="Constant"/> declared in <paramref name="Owner"/>.</summary>
    public readonly record struct Use(string File, string User, string Constant, string Owner);

    public static List<Use> In(string sourceRoot, ModuleDefinition module)
    {
        // Top-level types only, and only names that one namespace declares: a name two folders share is
        // left to the compiled check rather than guessed at.
        var owners = module.Types
            .Where(t => t.Namespace.Length > 0)
            .GroupBy(t => t.Name, StringComparer.Ordinal)
            .Where(g => g.Count() == 1)
            .Select(g => g.Single())
            .ToDictionary(t => t.Name, t => t, StringComparer.Ordinal);
        var segments = module.Types.Select(t => t.Namespace).Distinct(StringComparer.Ordinal)
            .SelectMany(ns => ns.Split('.')).ToHashSet(StringComparer.Ordinal);

        var uses = new List<Use>();
        foreach (var path in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            var text = Comments().Replace(File.ReadAllText(path), "");
            if (FileNamespace().Match(text) is not { Success: true } declared)
            {
                continue;
            }

            var user = declared.Groups[1].Value;
            foreach (Match m in MemberAccess().Matches(text))
            {
                // A qualifier that is no namespace is itself the type (SplashScene.Name.Length).
                var qualifier = m.Groups[1].Value;
                var (typeName, member) = qualifier.Length == 0 || segments.Contains(qualifier)
                    ? (m.Groups[2].Value, m.Groups[3].Value)
                    : (qualifier, m.Groups[2].Value);
                if (!owners.TryGetValue(typeName, out var owner) || owner.Namespace == user)
                {
                    continue;
                }

                if (owner.Fields.Any(f => f.HasConstant && f.Name == member))
                {
                    uses.Add(new Use(Path.GetRelativePath(sourceRoot, path), user, owner.Name + "." + member, owner.Namespace));
                }
            }
        }

        return uses;
    }

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    // Type.Member, or Segment.Type.Member where Segment is the last part of a namespace (Scenes.SplashScene.Name).
    [GeneratedRegex(@"(?<![\w.])(?:(\w+)\.)?([A-Z]\w*)\.([A-Za-z_]\w*)\b")]
    private static partial Regex MemberAccess();
}
