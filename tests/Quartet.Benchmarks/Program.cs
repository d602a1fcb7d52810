/*
 * Chooses the run by the first argument: a known name starts its own measurement with the
 * remaining arguments and passes back its exit code, and anything else goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Quartet.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scoreboard-load")
        {
            return ScoreBoardLoad.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "scene-soak")
        {
            return SceneSoak.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "startup-archive")
        {
            return ArchiveStartup.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
