using BenchmarkDotNet.Running;

/// <summary>
/// Runs one benchmark by name: <c>dotnet run -c Release --project bench/Bench -- saves</c>.
/// BenchmarkDotNet groups take the arguments after the name (for example <c>--job short</c>);
/// the stopwatch harnesses measure a frame loop against a peer in the same run.
/// </summary>
public static class BenchMain
{
    static readonly Dictionary<string, Type> Groups = new()
    {
        ["saves"] = typeof(SaveFileBenchmarks),
    };

    static readonly Dictionary<string, Action> Harnesses = new()
    {
        ["core"] = CoreBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["render"] = RenderBench.Run,
        ["startup"] = StartupBench.Run,
    };

    /// <summary>Harnesses that take the arguments after their name.</summary>
    static readonly Dictionary<string, Action<string[]>> HarnessesWithArguments = new()
    {
        ["scenes"] = SceneBench.Run,
        ["world"] = SlotWorldBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Harnesses.TryGetValue(args[0], out var harness))
        {
            harness();
            return 0;
        }
        if (args.Length > 0 && HarnessesWithArguments.TryGetValue(args[0], out var withArguments))
        {
            withArguments(args[1..]);
            return 0;
        }
        if (args.Length > 0 && Groups.TryGetValue(args[0], out var group))
        {
            BenchmarkRunner.Run(group, config: null, args: args[1..]);
            return 0;
        }
        Console.Error.WriteLine($"usage: Bench <{string.Join("|", Harnesses.Keys.Concat(HarnessesWithArguments.Keys).Concat(Groups.Keys))}> [BenchmarkDotNet options]");
        return 2;
    }
}
