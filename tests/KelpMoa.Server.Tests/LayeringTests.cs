/*
 * Guards the dependency rules of the server in two ways. One test walks the compiled assembly
 * references from GameServer's assembly; the other reads the server's source files, builds a map
 * from namespace to used namespaces with two regular expressions, and searches it for cycles. The
 * second needs the sources on disk above the test's output folder.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using KelpMoa.Server.Hosting;

namespace KelpMoa.Server.Tests;

/// <summary>The server and the libraries it shares with the client never link the engine's scene graph.</summary>
public partial class LayeringTests
{
    [Fact]
    public void Nothing_the_server_loads_references_the_engine()
    {
        var seen = new HashSet<string>();
        var pending = new Queue<Assembly>([typeof(GameServer).Assembly]);
        while (pending.TryDequeue(out var assembly))
        {
            foreach (var reference in assembly.GetReferencedAssemblies().Where(r => r.Name!.StartsWith("KelpMoa", StringComparison.Ordinal)))
            {
                // Add returns false for a name already seen, so an assembly reached by two paths
                // is loaded and searched once.
                if (seen.Add(reference.Name!))
                    pending.Enqueue(Assembly.Load(reference));
            }
        }

        // The list is exact: a further KelpMoa library that the server comes to reference, even
        // indirectly, fails here until it is added.
        Assert.Equal(["KelpMoa.Protocol", "KelpMoa.Rules", "KelpMoa.Tables"], seen.Order());
    }

    /// <summary>
    /// The server's folders depend one way: a cycle (Net reading the wiring's settings while the wiring
    /// builds Net) means a shared piece lives in the wrong folder. Read from the using lines of the sources.
    /// </summary>
    [Fact]
    public void Server_namespaces_depend_on_each_other_without_a_cycle_and_Common_on_none()
    {
        var uses = ServerNamespaceUses();

        Assert.Empty(uses.GetValueOrDefault("Common", []));
        foreach (var start in uses.Keys)
        {
            var reached = new HashSet<string>();
            // The search starts from what the namespace uses, not from the namespace itself, so
            // meeting start again proves a cycle. If A uses B and B uses A, the stack holds B,
            // then A, and A equals start.
            var pending = new Stack<string>(uses[start]);
            while (pending.TryPop(out var next))
            {
                Assert.False(next == start, "namespace " + start + " depends on itself through " + string.Join(", ", reached));
                if (reached.Add(next))
                {
                    foreach (var further in uses.GetValueOrDefault(next, []))
                        pending.Push(further);
                }
            }
        }
    }

    private static Dictionary<string, HashSet<string>> ServerNamespaceUses()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the output folder until a folder holds KelpMoa.slnx; Parent is null at the
        // drive's root, which ends the climb with an exception.
        while (!File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
            dir = dir.Parent ?? throw new InvalidOperationException("The repository root is not above " + AppContext.BaseDirectory);

        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir.FullName, "src", "KelpMoa.Server"), "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // Files whose namespace is not exactly one name below KelpMoa.Server are skipped.
            if (NamespaceLine().Match(text) is not { Success: true } own)
                continue;

            // Files of one namespace share one set, created at the first of them, so their using
            // lines are merged.
            var into = uses.TryGetValue(own.Groups[1].Value, out var set) ? set : uses[own.Groups[1].Value] = [];
            into.UnionWith(UsingLine().Matches(text).Select(m => m.Groups[1].Value));
        }

        // Without this check, a wrong path or pattern would give an empty map and the cycle search
        // would pass with nothing examined.
        Assert.Contains("Common", uses.Keys);
        return uses;
    }

    [GeneratedRegex(@"^namespace KelpMoa\.Server\.(\w+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Matches plain using lines alone; a static using, an alias or a qualified name in the code
    /// adds no dependency to the map.
    /// </summary>
    [GeneratedRegex(@"^using KelpMoa\.Server\.(\w+);", RegexOptions.Multiline)]
    private static partial Regex UsingLine();
}
