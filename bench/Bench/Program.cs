public static class BenchMain
{
    public static void Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "core";
        switch (which)
        {
            case "core": CoreBench.Run(); break;
            case "physics": PhysicsBench.Run(); break;
            default: Console.WriteLine($"unknown benchmark '{which}'"); break;
        }
    }
}
