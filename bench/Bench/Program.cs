using BenchmarkDotNet.Running;

/// <summary>
/// Runs one group of benchmarks by name: <c>dotnet run -c Release --project bench/Bench -- saves</c>.
/// Arguments after the name go to BenchmarkDotNet (for example <c>--job short</c>).
/// Add a group by adding a line to <see cref="Groups"/>.
/// </summary>
public static class BenchMain
{
    private static readonly Dictionary<string, Type> Groups = new()
    {
        ["saves"] = typeof(SaveFileBenchmarks),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Groups.TryGetValue(args[0], out Type? group))
        {
            Console.Error.WriteLine($"usage: Bench <{string.Join("|", Groups.Keys)}> [BenchmarkDotNet options]");
            return 2;
        }
        BenchmarkRunner.Run(group, config: null, args: args[1..]);
        return 0;
    }
}
