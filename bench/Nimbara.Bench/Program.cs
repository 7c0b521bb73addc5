using System.Reflection;

namespace Nimbara.Bench;

/// <summary>A benchmark that prints its own figures. Each lives in its own file; Program finds them by name.</summary>
public interface IBench
{
    /// <summary>The name given on the command line ("engine", "content", "server" …).</summary>
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name).ToList();
        if (args.Length == 0 || benches.All(b => b.Name != args[0]))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Nimbara.Bench -- <name> [options]");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        return benches.First(b => b.Name == args[0]).Run(args[1..]);
    }
}
