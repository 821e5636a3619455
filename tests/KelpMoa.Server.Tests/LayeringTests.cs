using System.Reflection;
using KelpMoa.Server.Hosting;

namespace KelpMoa.Server.Tests;

/// <summary>The server and the libraries it shares with the client never link the engine's scene graph.</summary>
public class LayeringTests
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
                if (seen.Add(reference.Name!))
                    pending.Enqueue(Assembly.Load(reference));
            }
        }

        Assert.Equal(["KelpMoa.Protocol", "KelpMoa.Rules", "KelpMoa.Tables"], seen.Order());
    }
}
